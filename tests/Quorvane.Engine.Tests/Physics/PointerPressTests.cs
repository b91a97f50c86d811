/*
 * Checks how pointer presses find their way to nodes, and the point query on colliders. A test
 * camera turns pixels into world points, pressable nodes write what they receive into a journal
 * shared by the whole scene, and the headless driver plays the pointer. Pointer input is set
 * before a step and takes effect during it, so each test sets the pointer, steps, then reads the
 * journal. The last test asks the physics world directly, without camera or pointer.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using static Quorvane.Engine.Tests.Physics.PhysicsScene;

namespace Quorvane.Engine.Tests.Physics;

public class PointerPressTests
{
    /// <summary>Maps pixels to world units at 100 pixels per unit around the screen's top-left corner, y up.</summary>
    private sealed class TestCamera : Component, ICameraView
    {
        /// <summary>
        /// Pixel y grows downwards, hence the minus: pixel (500, 500) becomes world (5, -5).
        /// </summary>
        public Vector2 WorldFromScreen(Vector2 pixel) => new(pixel.X / 100f, -pixel.Y / 100f);
    }

    private sealed class PressLog : Behaviour, IPointerHandler
    {
        public List<string> Journal = [];

        public void OnPressed() => Journal.Add($"{Node.Name} pressed");

        public void OnReleased() => Journal.Add($"{Node.Name} released");
    }

    private static Node Pressable(string name, Vector2 position, float z, List<string> journal, bool handler = true)
    {
        var node = Sensor(name, position, 1f, 1f);
        // Sensor places the node at depth 0, so the position is set again with the z that decides
        // which node is on top.
        node.LocalPosition = new Vector3(position, z);
        if (handler) node.AddComponent<PressLog>().Journal = journal;
        return node;
    }

    /// <summary>The screen pixel over world point (1, -1).</summary>
    private static readonly Vector2 Pixel = new(100f, 100f);

    public static TheoryData<string, float, float, bool, string> Stacks => new()
    {
        // The nearer node (smaller z) wins; at equal depth the node later in the tree, drawn on top, wins.
        { "nearer first in tree", -0.5f, 0f, true, "A" },
        { "nearer later in tree", 0f, -0.5f, true, "B" },
        { "same depth", 0f, 0f, true, "B" },
        // A collider with no pointer handler lets the press through.
        { "top without handler", 0f, -0.5f, false, "A" },
    };

    /// <summary>
    /// Each row gives the depths of A and B, whether B has a handler, and the node expected to win;
    /// the first value only names the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stacks))]
    public void A_press_goes_to_the_topmost_collider_with_a_pointer_handler_and_the_release_to_the_same_node(string _, float zA, float zB, bool bHandles, string expected)
    {
        var journal = new List<string>();
        // The boxes are 1 wide, so A spans x from 0.5 to 1.5 and B from 0.7 to 1.7. The press at x
        // = 1 lies in both, which leaves depth, tree order and handlers to decide.
        var scene = new PhysicsScene(() =>
        [
            new Node("Camera").With(n => n.AddComponent<TestCamera>()),
            Pressable("A", new Vector2(1f, -1f), zA, journal),
            Pressable("B", new Vector2(1.2f, -1f), zB, journal, bHandles),
        ]);
        scene.Steps(1);

        scene.Driver.HoldPointer(true, Pixel);
        scene.Steps(1);
        // The release reaches the pressed node even when the pointer has moved off it.
        scene.Driver.HoldPointer(false, new Vector2(900f, 900f));
        scene.Steps(1);

        Assert.Equal([$"{expected} pressed", $"{expected} released"], journal);
    }

    [Fact]
    public void A_tap_within_one_frame_presses_and_releases_and_a_press_on_empty_space_reaches_nobody()
    {
        var journal = new List<string>();
        var scene = new PhysicsScene(() =>
        [
            new Node("Camera").With(n => n.AddComponent<TestCamera>()),
            Pressable("A", new Vector2(1f, -1f), 0f, journal),
        ]);
        // This is world (5, -5), well outside A's box, which ends at x = 1.5.
        scene.Driver.TapPointer(new Vector2(500f, 500f));
        scene.Steps(1);
        Assert.Empty(journal);

        scene.Driver.TapPointer(Pixel);
        scene.Steps(1);
        Assert.Equal(["A pressed", "A released"], journal);
    }

    [Fact]
    public void A_press_follows_a_collider_that_code_moved_since_the_last_step()
    {
        var journal = new List<string>();
        Node? a = null;
        var scene = new PhysicsScene(() =>
        [
            new Node("Camera").With(n => n.AddComponent<TestCamera>()),
            a = Pressable("A", new Vector2(5f, -5f), 0f, journal),
        ]);
        scene.Steps(1);
        // The node moves after one step and the tap comes before the next, so a search using the
        // last step's poses would still see A at (5, -5) and miss it.
        a!.Position = new Vector3(1f, -1f, 0f);
        scene.Driver.TapPointer(Pixel);
        scene.Steps(1);
        Assert.Equal(["A pressed", "A released"], journal);
    }

    [Fact]
    public void Without_a_camera_view_presses_reach_no_collider_and_say_so_once()
    {
        var journal = new List<string>();
        var scene = new PhysicsScene(() => [Pressable("A", Vector2.Zero, 0f, journal)]);
        scene.Driver.TapPointer(Vector2.Zero);
        scene.Steps(1);
        // The second tap is there to show that the warning is not repeated: Assert.Single fails on
        // two matching lines.
        scene.Driver.TapPointer(Vector2.Zero);
        scene.Steps(1);
        Assert.Empty(journal);
        Assert.Single(scene.World.Log.Lines, l => l.Message.Contains("no running camera view"));
    }

    [Fact]
    public void Query_point_finds_every_collider_under_the_point_in_the_layers_asked_for()
    {
        var scene = new PhysicsScene(() =>
        [
            Sensor("A", Vector2.Zero, 1f, 1f),
            Sensor("B", new Vector2(0.3f, 0f), 1f, 1f, layer: 3),
            Sensor("C", new Vector2(3f, 0f), 1f, 1f),
        ]);
        var hits = new List<PhysicsCollider2D>();
        // x = 0.2 lies in A (-0.5 to 0.5) and in B (-0.2 to 0.8), but not in C, which starts at
        // 2.5.
        Assert.Equal(2, scene.Physics.QueryPoint(new Vector2(0.2f, 0f), hits));
        // Sorted by name, so the check does not depend on the order of the hits.
        Assert.Equal(["A", "B"], hits.Select(h => h.Node.Name).Order());
        // The mask has one bit per layer: 1 << 3 keeps B on layer 3 and drops A on layer 0. The
        // list is reused, and its first entry is read as this query's result.
        Assert.Equal(1, scene.Physics.QueryPoint(new Vector2(0.2f, 0f), hits, layerMask: 1 << 3));
        Assert.Equal("B", hits[0].Node.Name);
        Assert.Equal(0, scene.Physics.QueryPoint(new Vector2(10f, 10f), hits));
    }
}

internal static class NodeTestExtensions
{
    /// <summary>
    /// Runs the setup at once and returns the same node, so a node can be given components inside a
    /// collection expression.
    /// </summary>
    public static Node With(this Node node, Action<Node> setup)
    {
        setup(node);
        return node;
    }
}
