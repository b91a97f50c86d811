/*
 * Builds small scenes in a strict GameLoop, lets a WorldRenderer collect them and checks the draw
 * list, poses and camera it arrives at, with no window. Live loads the given nodes as one scene,
 * and Collected hands that scene and the loop's interpolation to Collect. The physics tests first
 * advance the loop with a HeadlessDriver, because a body's drawn pose depends on how far the loop
 * stopped between two steps.
 */
using System.Numerics;
using Quorvane.App.Desktop;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Engine.Web;
using Quorvane.Harness.Doubles;

namespace Quorvane.Tests.Desktop;

public sealed class WorldCollectTests
{
    private static readonly Sprite Art = new("Sprites/a", "a.svg", 1, 1);

    /// <summary>
    /// Takes root nodes; children come with the parent they were attached to. Strict is set before
    /// LoadSceneNow, so it already holds while the scene loads.
    /// </summary>
    private static GameLoop Live(params Node[] nodes)
    {
        var services = new EngineServices { Log = new MemoryLog(), Store = new MemoryPreferenceStore(), Web = new FakeWebClient() };
        var loop = new GameLoop(services, (name, s) =>
        {
            var scene = new GameScene(name, s);
            foreach (var n in nodes) scene.Add(n);
            return scene;
        }) { Strict = true };
        loop.LoadSceneNow("Test");
        return loop;
    }

    private static Node Sprite(string name, int order, Vector2 position = default)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0) };
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = Art;
        renderer.Order = order;
        return node;
    }

    /// <summary>
    /// Makes a new renderer for each call, so no items or camera carry over from an earlier
    /// collection.
    /// </summary>
    private static WorldRenderer Collected(GameLoop loop)
    {
        var world = new WorldRenderer(new SpriteTextures(new MemoryLog()));
        world.Collect(loop.Scene!, loop.Interpolation);
        return world;
    }

    /// <summary>
    /// In tree order the nodes are Top, Parent, Child, Sibling, Hidden, Last. Sorting by order puts
    /// Child (0) ahead of its own parent, keeps Parent, Sibling and Last (all 1) as they stood, and
    /// moves Top (5) to the end. Hidden also has order 0, so it would show up near the front if it
    /// were not left out.
    /// </summary>
    [Fact]
    public void Sprites_are_drawn_by_order_then_in_tree_order_and_inactive_ones_are_left_out()
    {
        var parent = Sprite("Parent", 1);
        Sprite("Child", 0).SetParent(parent);
        Sprite("Sibling", 1).SetParent(parent);
        var hidden = Sprite("Hidden", 0);
        hidden.SetActive(false);
        var loop = Live(Sprite("Top", 5), parent, hidden, Sprite("Last", 1));

        var names = Collected(loop).Items.Select(i => i.Component.Node.Name);

        Assert.Equal(["Child", "Parent", "Sibling", "Last", "Top"], names);
    }

    /// <summary>
    /// The child's offset (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and moved
    /// by the parent's (2, 1), which gives (2, 3). The node's own Position must agree with the
    /// collected pose.
    /// </summary>
    [Fact]
    public void Children_are_placed_through_their_parents_position_rotation_and_scale()
    {
        var parent = new Node("Parent") { LocalPosition = new Vector3(2, 1, 0), LocalRotation = 90, LocalScale = new Vector2(2, 2) };
        Sprite("Child", 0, new Vector2(1, 0)).SetParent(parent);
        var loop = Live(parent);

        var pose = Collected(loop).Items.Single().Pose;

        Assert.Equal(2f, pose.Position.X, 4);
        Assert.Equal(3f, pose.Position.Y, 4);
        Assert.Equal(90f, pose.Rotation, 4);
        Assert.Equal(new Vector2(2, 2), pose.Scale);
        var child = parent.GetChild(0);
        Assert.Equal(child.Position.X, pose.Position.X, 4);
        Assert.Equal(child.Position.Y, pose.Position.Y, 4);
    }

    /// <summary>
    /// The disabled camera comes first in the tree, so taking simply the first one would fail here.
    /// The only sprite sits under the canvas, which is why the item list must be empty.
    /// </summary>
    [Fact]
    public void The_first_enabled_camera_is_used_and_canvases_are_left_to_the_UI()
    {
        var off = new Node("Off");
        off.AddComponent<Camera>().Enabled = false;
        var main = new Node("Main") { LocalPosition = new Vector3(0, 7, -1) };
        main.AddComponent<Camera>().BackgroundColor = new Color(1, 2, 3);
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        Sprite("OnCanvas", 0).SetParent(canvas);
        var loop = Live(off, main, canvas);

        var world = Collected(loop);

        Assert.Same(main.GetComponent<Camera>(), world.Camera);
        Assert.Equal(new Vector2(0, 7), world.CameraPosition);
        Assert.Equal(new Color(1, 2, 3), world.Background);
        Assert.Empty(world.Items);
    }

    /// <summary>
    /// 31 frames last about 0.517 s, which is 25 steps of 0.02 s and some 0.83 of the next. 30
    /// frames would be exactly 25 steps, with nothing left to interpolate.
    /// </summary>
    [Fact]
    public void A_falling_body_and_its_children_are_drawn_between_the_last_two_physics_steps()
    {
        var body = Sprite("Body", 0, new Vector2(0, 10));
        var rb = body.AddComponent<Rigidbody2D>();
        Sprite("Decal", 1, new Vector2(0.5f, 0)).SetParent(body);
        var loop = Live(body);
        var driver = new HeadlessDriver(loop, 1 / 60.0);
        // 60 Hz frames over 50 Hz steps: the loop ends most frames part-way to the next step.
        driver.Frames(31);
        Assert.InRange(loop.Interpolation, 0.05f, 0.95f);

        var items = Collected(loop).Items;

        // Index 0 is the body and index 1 the decal, because their orders are 0 and 1.
        var drawn = items[0].Pose.Position.Y;
        Assert.True(drawn > rb.Position.Y && drawn < rb.PreviousPosition.Y, $"drawn at {drawn}, steps at {rb.PreviousPosition.Y} and {rb.Position.Y}");
        Assert.Equal(rb.InterpolatedPosition(loop.Interpolation).Y, drawn, 4);
        // The child keeps its place on the body as drawn, not as last stepped.
        Assert.Equal(drawn, items[1].Pose.Position.Y, 4);
        Assert.Equal(0.5f, items[1].Pose.Position.X, 4);
    }

    /// <summary>
    /// Interpolate is called directly with the pose just set by code. It must hand back exactly
    /// that pose, although the loop stands between two steps and the body still has an earlier
    /// position to blend from.
    /// </summary>
    [Fact]
    public void A_body_moved_by_code_after_the_step_is_drawn_where_it_now_is_not_slid_there()
    {
        var body = Sprite("Body", 0, new Vector2(0, 10));
        var rb = body.AddComponent<Rigidbody2D>();
        var loop = Live(body);
        new HeadlessDriver(loop, 1 / 60.0).Frames(31);

        body.Position = new Vector3(-3, 2, 0);
        body.Rotation = 45;
        var (position, rotation) = BodyPose.Interpolate(rb, new Vector2(-3, 2), 45, loop.Interpolation);

        Assert.Equal(new Vector2(-3, 2), position);
        Assert.Equal(45f, rotation);
    }
}
