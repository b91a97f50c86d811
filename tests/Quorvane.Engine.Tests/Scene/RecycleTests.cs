/*
 * Exercises the reuse of destroyed copies. A copy of a template marked Recycle is destroyed at the
 * end of a frame, its body leaves the physics world in the next step, and from then on Instantiate
 * can hand out the same objects again, restored to the template's state. PrepareCopies fills that
 * store ahead of need. Pickup records its hooks in a Tally shared by template and copies, and
 * Hoarder stands for behaviours that cannot be reused. Frame and physics step have the same
 * length, so tests count steps by counting frames.
 */
using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Scene;

/// <summary>What the tests read from every copy's life: hooks and trigger calls, shared by reference.</summary>
public sealed class Tally
{
    /// <summary>
    /// Tally is neither node nor behaviour, so copies keep the template's reference and all write
    /// to this one list.
    /// </summary>
    public List<string> Calls { get; } = [];
}

/// <summary>A behaviour with runtime state of every kind a recycled copy must lose: a private flag, a public value, a reference set at run time.</summary>
public class Pickup : Behaviour, ICreate, IStart, IDestroy, ITriggerHandler, IRecyclable
{
    public Tally? tally;
    public Node? marker;
    /// <summary>
    /// Left null on the template, so a reused copy must have null here again, whatever its last
    /// life put in.
    /// </summary>
    public Node? seen;
    public float power = 1;
    private bool _taken;
    private int _touches;

    public bool Taken => _taken;

    public int Touches => _touches;

    public void Take() => _taken = true;

    /// <summary>
    /// Clears only the private fields. The public ones return to the template's values without help
    /// from here, as the tests on power and seen show. A new private field has to be cleared here
    /// too, or its value would pass into the next life.
    /// </summary>
    public void ResetForReuse()
    {
        _taken = false;
        _touches = 0;
    }

    public void OnCreate() => tally?.Calls.Add($"{Node.Name}.create");

    public void OnStart() => tally?.Calls.Add($"{Node.Name}.start");

    public void OnDestroy() => tally?.Calls.Add($"{Node.Name}.destroy");

    public void OnTriggerBegan(Collider2D other)
    {
        _touches++;
        tally?.Calls.Add($"{Node.Name}.began {other.Node.Name}");
    }

    public void OnTriggerEnded(Collider2D other) => tally?.Calls.Add($"{Node.Name}.ended {other.Node.Name}");
}

/// <summary>A behaviour with state of its own that does not say how to put it back.</summary>
public class Hoarder : Behaviour
{
    /// <summary>
    /// Nothing fills this list. Holding private state without being IRecyclable is enough to keep a
    /// template with this behaviour from being reused.
    /// </summary>
    private readonly List<int> _seen = [];

    public int Count => _seen.Count;
}

public class RecycleTests
{
    /// <summary>A layer-like template: a trigger box with a pickup, a coin child with a sprite, and a marker child.</summary>
    private static Node Template(Tally tally, bool recycle = true)
    {
        // The position is far from zero, so a restored position cannot be mistaken for a default
        // one. Tests that need a contact move the template to the origin.
        var root = new Node("Layer") { Recycle = recycle, LocalPosition = new Vector3(0, -50, 0) };
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        var pickup = root.AddComponent<Pickup>();
        pickup.tally = tally;
        pickup.power = 3;
        var coin = new Node("Coin") { LocalPosition = new Vector3(0.5f, 0, 0) };
        coin.SetParent(root);
        coin.AddComponent<SpriteRenderer>().Color = new Color(10, 20, 30, 255);
        var marker = new Node("Marker") { Tag = "Marker" };
        marker.SetParent(root);
        // Coin is child 0 and Marker child 1, and tests rely on these indices. Marker starts
        // switched off, so reuse must switch it off again after a run has turned it on.
        marker.SetActive(false);
        pickup.marker = marker;
        return root;
    }

    /// <summary>
    /// Passes the same length for frame and step, so each Frame runs one physics step. The type is
    /// written in full because this method's own name hides it inside the class.
    /// </summary>
    private static World World(Func<IEnumerable<Node>>? build = null) =>
        Quorvane.Harness.World.Standalone(build, PhysicsStep, new LoopSettings(PhysicsStep));

    private const double PhysicsStep = 0.02;

    /// <summary>A layer (not recycled) at the origin, first of the scene, overlapped by a small trigger riding along at x 0.6.</summary>
    private static World LayerBesideMover(Tally tally) => World(() =>
    {
        // The mover's box spans x 0.35 to 0.85 and the layer's 1 by 1 box reaches 0.5, so they
        // overlap by 0.15.
        var mover = new Node("Mover") { LocalPosition = new Vector3(0.6f, 0, 0) };
        var box = mover.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.5f);
        box.FollowNode = true;
        var template = Template(tally, recycle: false);
        template.LocalPosition = Vector3.Zero;
        return [template, mover];
    });

    [Fact]
    public void A_destroyed_copy_comes_back_as_a_fresh_copy_of_its_template()
    {
        var tally = new Tally();
        var template = Template(tally);
        var world = World();
        var first = world.Scene.Instantiate(template);
        world.Driver.Frame();

        // Everything a run can do to a copy: move it, change values, take a child away, add one, switch a part off.
        var pickup = first.GetComponent<Pickup>()!;
        pickup.Take();
        pickup.power = 99;
        pickup.seen = world.Scene.Roots[0];
        first.LocalPosition = new Vector3(4, 4, 0);
        first.GetChild(1).SetActive(true);
        first.GetChild(0).GetComponent<SpriteRenderer>()!.Color = Color.White;
        first.GetComponent<BoxCollider2D>()!.Enabled = false;
        new Node("Extra").SetParent(first);
        // The coin is gone before the copy itself is destroyed, so reuse must bring back a missing
        // child as well as changed values.
        world.Scene.Destroy(first.GetChild(0));
        world.Driver.Frame();
        world.Scene.Destroy(first);
        // The first frame ends with the destruction and the second runs the step that releases the
        // body; with only one, Instantiate would build a new copy.
        world.Driver.Frames(2);
        // Drops the entries of the first life, so the list checked below holds only what the
        // second one wrote.
        tally.Calls.Clear();

        var again = world.Scene.Instantiate(template);
        world.Driver.Frame();

        Assert.Same(first, again);
        Assert.Equal(new Vector3(0, -50, 0), again.LocalPosition);
        Assert.Equal(["Coin", "Marker"], again.Children.Select(c => c.Name));
        Assert.False(again.GetChild(1).ActiveSelf);
        Assert.True(again.GetChild(0).IsLive);
        Assert.Equal(new Color(10, 20, 30, 255), again.GetChild(0).GetComponent<SpriteRenderer>()!.Color);
        Assert.True(again.GetComponent<BoxCollider2D>()!.Enabled);
        var back = again.GetComponent<Pickup>()!;
        // The behaviours are reused along with the node, so a reference held from the first life
        // now points at the second.
        Assert.Same(pickup, back);
        Assert.False(back.Taken);
        Assert.Equal(3, back.power);
        Assert.Null(back.seen);
        // The marker reference leads to the copy's own child, not to the template's.
        Assert.Same(again.GetChild(1), back.marker);
        Assert.Same(tally, back.tally);
        Assert.Equal(["Layer.create", "Layer.start"], tally.Calls);
        Assert.Same(world.Scene, again.Scene);
    }

    [Fact]
    public void Copies_prepared_ahead_serve_the_next_instantiations_and_are_fresh_copies_of_the_template()
    {
        var tally = new Tally();
        var template = Template(tally);
        var world = World();

        Assert.Equal(3, world.Scene.PrepareCopies(template, 3));
        // Asked again, only what is missing is made.
        Assert.Equal(0, world.Scene.PrepareCopies(template, 3));
        // The result is the number newly made, not the number in store: three are there, four are
        // wanted, so one.
        Assert.Equal(1, world.Scene.PrepareCopies(template, 4));
        Assert.Equal(4, world.Scene.RecycledCount(template));

        var copies = Enumerable.Range(0, 4).Select(_ => world.Scene.Instantiate(template)).ToList();
        world.Driver.Frame();

        Assert.Equal(4, world.Scene.ReusedCopies);
        Assert.Equal(0, world.Scene.RecycledCount(template));
        Assert.Equal(4, copies.Distinct().Count());
        Assert.All(copies, c => Assert.Equal(new Vector3(0, -50, 0), c.LocalPosition));
        Assert.All(copies, c => Assert.Equal(3, c.GetComponent<Pickup>()!.power));
        Assert.All(copies, c => Assert.Same(c.GetChild(1), c.GetComponent<Pickup>()!.marker));
        // Four starts for four instantiated copies: waiting in the store adds none.
        Assert.Equal(4, tally.Calls.Count(call => call == "Layer.start"));
        // The fifth is beyond what was prepared: made anew.
        world.Scene.Instantiate(template);
        Assert.Equal(4, world.Scene.ReusedCopies);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_prepared_copy_takes_up_the_body_made_with_it_and_meets_what_a_built_copy_meets(bool prepared)
    {
        var tally = new Tally();
        var template = Template(tally);
        template.LocalPosition = Vector3.Zero;
        // Scaled, the box reaches x 1.0 and overlaps the mover, whose box begins at 0.95. Unscaled
        // it would end at 0.5 and miss, so a prepared body that ignored the scale would give no
        // touch.
        template.LocalScale = new Vector2(2, 2);
        var world = World(() =>
        {
            var mover = new Node("Mover") { LocalPosition = new Vector3(1.2f, 0, 0) };
            var box = mover.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.5f, 0.5f);
            box.FollowNode = true;
            return [mover];
        });
        if (prepared) Assert.Equal(1, world.Scene.PrepareCopies(template, 1));
        // Counted before Instantiate, which takes the copy out of the store.
        var parked = prepared ? world.Scene.Services.Recycled.Count(template) : 0;

        var copy = world.Scene.Instantiate(template);
        var collider = copy.GetComponent<BoxCollider2D>()!;
        // Read before any frame runs, while the prepared body is still parked; afterwards the same
        // body is expected as OwnBody. A copy built on the spot has none parked.
        var madeWith = collider.ParkedBody;
        world.Driver.Frames(3);

        Assert.Equal(prepared ? 1 : 0, parked);
        Assert.Equal(prepared, madeWith is not null);
        if (prepared) Assert.Same(madeWith, collider.OwnBody);
        // The box is scaled to 2 by 2: only then does it reach the mover at x 1.2.
        Assert.Equal(1, copy.GetComponent<Pickup>()!.Touches);
        Assert.Equal(["Layer.began Mover"], tally.Calls.Where(c => c.Contains("began")));
    }

    [Fact]
    public void Templates_not_marked_for_recycling_get_no_prepared_copies()
    {
        var world = World();
        Assert.Equal(0, world.Scene.PrepareCopies(Template(new Tally(), recycle: false), 5));
    }

    [Fact]
    public void A_copy_is_not_used_again_before_the_physics_world_has_let_go_of_it()
    {
        var template = Template(new Tally());
        var world = World();
        var first = world.Scene.Instantiate(template);
        world.Driver.Frame();
        world.Scene.Destroy(first);
        world.Driver.Frame();

        // Destroyed at the end of the last frame: its body leaves the world in the coming step, not before.
        var second = world.Scene.Instantiate(template);
        Assert.NotSame(first, second);

        // This frame's step releases the first copy's body, so the next request gets that copy
        // back.
        world.Driver.Frame();
        Assert.Same(first, world.Scene.Instantiate(template));
    }

    [Fact]
    public void A_copy_with_a_part_living_on_elsewhere_is_never_used_again()
    {
        var template = Template(new Tally());
        var world = World();
        var first = world.Scene.Instantiate(template);
        var keeper = new Node("Keeper");
        world.Scene.Add(keeper);
        world.Driver.Frame();
        // The coin now belongs to a living node, and reusing the copy would mean taking it away
        // from there. The whole copy is therefore given up, and the store stays empty.
        first.GetChild(0).SetParent(keeper);
        world.Scene.Destroy(first);
        world.Driver.Frames(3);

        var second = world.Scene.Instantiate(template);

        Assert.NotSame(first, second);
        Assert.True(keeper.GetChild(0).IsLive);
        Assert.Equal(0, world.Scene.RecycledCount(template));
    }

    [Fact]
    public void Templates_not_marked_and_behaviours_that_do_not_put_themselves_back_are_copied_anew_with_one_warning()
    {
        var tally = new Tally();
        var plain = Template(tally, recycle: false);
        var hoarding = Template(tally);
        hoarding.AddComponent<Hoarder>();
        var world = World();
        var copies = new List<Node>();
        // Three rounds with two templates must give six different nodes. The hoarding template is
        // refused each time but warned about once, and the plain one causes no warning.
        for (var i = 0; i < 3; i++)
        {
            var a = world.Scene.Instantiate(plain);
            var b = world.Scene.Instantiate(hoarding);
            world.Driver.Frame();
            world.Scene.Destroy(a);
            world.Scene.Destroy(b);
            // Two frames are enough for a recyclable copy to become available, so the lack of
            // reuse is not a matter of timing.
            world.Driver.Frames(2);
            copies.Add(a);
            copies.Add(b);
        }

        Assert.Equal(6, copies.Distinct().Count());
        var warning = Assert.Single(world.Log.Lines, l => l.Message.Contains("marked for recycling"));
        Assert.Contains("Hoarder does not put itself back", warning.Message);
    }

    [Fact]
    public void Copies_left_when_a_scene_unloads_serve_the_next_scene_and_keep_nothing_of_the_old_one()
    {
        var tally = new Tally();
        var template = Template(tally);
        var world = World();
        var first = world.Scene.Instantiate(template);
        world.Driver.Frame();
        var oldScene = world.Scene;
        // Leaves a reference into the old scene on the copy, which reuse in the next scene must
        // clear.
        first.GetComponent<Pickup>()!.seen = oldScene.Roots[0];

        // The copy was never destroyed by hand; unloading the scene is what puts it in the store.
        world.Loop.LoadSceneNow("Test");
        var again = world.Scene.Instantiate(template);
        world.Driver.Frame();

        Assert.Same(first, again);
        Assert.NotSame(oldScene, world.Scene);
        Assert.Same(world.Scene, again.Scene);
        Assert.Null(again.GetComponent<Pickup>()!.seen);
        Assert.True(again.GetChild(0).IsLive);
    }

    [Fact]
    public void A_recycled_trigger_hears_only_of_its_new_contacts()
    {
        // A sensor riding along that, like the layer spawner, makes a new copy the moment an old one leaves it.
        var tally = new Tally();
        var template = Template(tally);
        template.LocalPosition = Vector3.Zero;
        Node? spawner = null;
        var world = World(() =>
        {
            spawner = new Node("Spawner");
            var box = spawner.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2, 2);
            box.FollowNode = true;
            spawner.AddComponent<FollowProbe>();
            return [spawner];
        });
        var first = world.Scene.Instantiate(template);
        world.Driver.Frames(3);
        Assert.Equal(1, first.GetComponent<Pickup>()!.Touches);

        Node? second = null;
        // Runs while the end of the old contact is being delivered. The ??= makes one copy at
        // most, even if further contacts end during the remaining frames.
        spawner!.GetComponent<FollowProbe>()!.OnEnded = () => second ??= world.Scene.Instantiate(template);
        world.Scene.Destroy(first);
        world.Driver.Frames(6);

        // The copy is put back inside the delivery of its own old contact's end; that end never reaches its new life,
        // and it meets the spawner again as any new copy would.
        Assert.Same(first, second);
        Assert.DoesNotContain("Layer.ended Spawner", tally.Calls);
        // One begin for each life. Touches below is 1 and not 2, because ResetForReuse set it to
        // zero in between.
        Assert.Equal(2, tally.Calls.Count(c => c == "Layer.began Spawner"));
        Assert.Equal(1, second!.GetComponent<Pickup>()!.Touches);
        Assert.True(second.IsLive);
    }

    /// <summary>
    /// With the size unchanged the contact begins anew, giving 2 touches. Shrunk to 0.2, the box
    /// reaches only x 0.1, short of the mover at 0.35, so the count stays 1. Switching off does not
    /// reset Touches, since the layer is not recycled here.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_trigger_switched_off_and_on_meets_what_its_shape_now_covers(bool shrinkWhileOff, int newBegins)
    {
        var tally = new Tally();
        var world = LayerBesideMover(tally);
        var layer = world.Scene.Roots[0];
        var pickup = layer.GetComponent<Pickup>()!;
        world.Driver.Frames(3);
        Assert.Equal(1, pickup.Touches);

        layer.SetActive(false);
        world.Driver.Frames(2);
        if (shrinkWhileOff) layer.GetComponent<BoxCollider2D>()!.Size = new Vector2(0.2f, 0.2f);
        layer.SetActive(true);
        world.Driver.Frames(3);

        Assert.Equal(1 + newBegins, pickup.Touches);
    }

    [Fact]
    public void A_copy_of_a_switched_off_trigger_gets_a_body_of_its_own()
    {
        var tally = new Tally();
        var world = LayerBesideMover(tally);
        var original = world.Scene.Roots[0];
        world.Driver.Frames(3);
        original.SetActive(false);
        world.Driver.Frames(2);

        // The switched-off original has parked its body; the copy must build its own, not take that one.
        var copy = world.Scene.Instantiate(original);
        // The copy takes over the original's inactive state, so it has to be switched on
        // separately.
        copy.SetActive(true);
        original.SetActive(true);
        world.Driver.Frames(3);

        // The original adds a second touch to its first, while the copy's private count starts at
        // zero and reaches 1. Both numbers need each node to have a body in the world.
        Assert.Equal(2, original.GetComponent<Pickup>()!.Touches);
        Assert.Equal(1, copy.GetComponent<Pickup>()!.Touches);
    }
}

/// <summary>Calls an action when a contact ends.</summary>
public class FollowProbe : Behaviour, ITriggerHandler
{
    /// <summary>
    /// May be left null, in which case ended contacts are ignored; the recycling test sets it only
    /// after the first contact has begun.
    /// </summary>
    public Action? OnEnded;

    public void OnTriggerBegan(Collider2D other)
    {
    }

    public void OnTriggerEnded(Collider2D other) => OnEnded?.Invoke();
}
