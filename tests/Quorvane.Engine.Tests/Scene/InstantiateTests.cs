/*
 * Checks what instantiating a node tree does to references, values and creation hooks. Holder
 * offers one field of each kind to be copied, and Template wires two Holders so that some
 * references point inside the tree and others to a node outside it. Every test builds its own
 * template and standalone world, then compares copy and source by identity, so the two can be told
 * apart even where their values agree.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Scene;

public class Holder : Behaviour, ICreate
{
    public Node? target;
    public Holder? partner;
    public Node[] list = [];
    public List<Node> nodes = [];
    public float power = 1;
    /// <summary>
    /// Public, so a copy takes over the source's count before its own OnCreate adds one: copying a
    /// node at 1 gives 2.
    /// </summary>
    public int createdCount;
    /// <summary>
    /// Private, so a copy begins at 5 again even when the source has fired and stands at 4.
    /// </summary>
    private int _shots = 5;

    public int Shots => _shots;

    public void Fire() => _shots--;

    public void OnCreate() => createdCount++;
}

public class InstantiateTests
{
    /// <summary>
    /// Builds Gun with one child, Muzzle, and a Holder on each. The outside node has no parent here
    /// and belongs to no tree being copied, so references to it must survive unchanged.
    /// </summary>
    private static Node Template(out Node outside)
    {
        outside = new Node("outside");
        var root = new Node("Gun");
        var muzzle = new Node("Muzzle") { LocalPosition = new Vector3(0, 1, 0), Tag = "Muzzle" };
        muzzle.SetParent(root);
        var holder = root.AddComponent<Holder>();
        var other = muzzle.AddComponent<Holder>();
        holder.target = muzzle;
        holder.partner = other;
        holder.list = [muzzle, outside];
        holder.nodes = [root];
        holder.power = 7.5f;
        other.target = outside;
        return root;
    }

    [Fact]
    public void A_copy_remaps_references_inside_it_and_keeps_references_outside()
    {
        var template = Template(out var outside);
        var world = World.Standalone();
        var copy = world.Scene.Instantiate(template);
        var holder = copy.GetComponent<Holder>()!;
        var muzzle = copy.GetChild(0);
        Assert.NotSame(template, copy);
        Assert.Same(muzzle, holder.target);
        Assert.Same(muzzle.GetComponent<Holder>(), holder.partner);
        Assert.Same(muzzle, holder.list[0]);
        Assert.Same(outside, holder.list[1]);
        Assert.Same(copy, holder.nodes[0]);
        // The array itself must be new, or writing to an element of the copy would change the
        // template.
        Assert.NotSame(template.GetComponent<Holder>()!.list, holder.list);
        Assert.Same(outside, muzzle.GetComponent<Holder>()!.target);
        Assert.Equal(7.5f, holder.power);
        Assert.Equal("Muzzle", muzzle.Tag);
        Assert.Equal(1f, muzzle.LocalPosition.Y);
    }

    [Fact]
    public void Creation_runs_inside_instantiate_and_the_copy_of_a_live_node_starts_with_fresh_runtime_state()
    {
        var world = World.Standalone();
        var first = world.Scene.Instantiate(Template(out _));
        var holder = first.GetComponent<Holder>()!;
        Assert.Equal(1, holder.createdCount);
        holder.Fire();
        var second = world.Scene.Instantiate(first);
        var copy = second.GetComponent<Holder>()!;
        // Public fields are authored values and travel with the copy; private runtime state starts fresh.
        Assert.Equal(2, copy.createdCount);
        Assert.Equal(5, copy.Shots);
        Assert.Equal(4, holder.Shots);
    }

    [Fact]
    public void Instantiating_under_a_parent_appends_as_last_child_and_an_inactive_parent_delays_creation()
    {
        var world = World.Standalone();
        var parent = world.Scene.Add(new Node("parent"));
        parent.AddComponent<Holder>();
        new Node("existing").SetParent(parent);
        parent.SetActive(false);
        // "existing" holds index 0, so the copy lands at 1. The copy is active itself, but its
        // parent is not, so OnCreate waits for the parent's activation.
        var copy = world.Scene.Instantiate(Template(out _), parent);
        Assert.Same(copy, parent.GetChild(1));
        Assert.Equal(1, copy.SiblingIndex);
        Assert.Equal(0, copy.GetComponent<Holder>()!.createdCount);
        parent.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.createdCount);
    }

    [Fact]
    public void Templates_stay_untouched_by_their_copies()
    {
        var template = Template(out _);
        var world = World.Standalone();
        var copy = world.Scene.Instantiate(template);
        copy.GetChild(0).LocalPosition = new Vector3(5, 5, 0);
        copy.GetComponent<Holder>()!.list[0] = copy;
        Assert.Equal(1f, template.GetChild(0).LocalPosition.Y);
        Assert.Same(template.GetChild(0), template.GetComponent<Holder>()!.list[0]);
        Assert.False(template.IsLive);
        Assert.Equal(0, template.GetComponent<Holder>()!.createdCount);
    }
}
