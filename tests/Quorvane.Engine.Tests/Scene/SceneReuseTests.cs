/*
 * Checks when loading a SceneDocument again reuses the nodes of its last load and when it builds
 * new ones. Document makes a small node tree, and Load wraps it in a GameLoop whose scene factory
 * instantiates that same document on every load, so a second LoadSceneNow meets a document already
 * used. The tests keep references to live nodes, reload, run a frame and compare identity and
 * state. The Tally handed to the pickup records its life-cycle calls.
 */
using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Tests.Scene;

/// <summary>A scene loaded again from the same document gets the nodes of its last load back, put back in place.</summary>
public class SceneReuseTests
{
    /// <summary>Two top nodes with a reference from one into the other: a trigger box with a pickup, and a holder of a coin and a marker.</summary>
    private static SceneDocument Document(Tally tally, bool withHoarder = false)
    {
        var layer = new Node("Layer") { LocalPosition = new Vector3(0, -50, 0) };
        layer.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var pickup = layer.AddComponent<Pickup>();
        pickup.tally = tally;
        pickup.power = 3;
        // This component alone decides that the tree is built anew on each load instead of being
        // reused.
        if (withHoarder) layer.AddComponent<Hoarder>();
        var holder = new Node("Holder");
        var coin = new Node("Coin") { LocalPosition = new Vector3(0.5f, 0, 0) };
        coin.SetParent(holder);
        coin.AddComponent<SpriteRenderer>().Color = new Color(10, 20, 30, 255);
        var marker = new Node("Marker");
        marker.SetParent(holder);
        marker.SetActive(false);
        // The reference crosses from one top node into the other, so a loaded pickup must point at
        // the marker of its own scene.
        pickup.marker = marker;
        return new SceneDocument("Doc", [layer, holder]);
    }

    private static (GameLoop Loop, HeadlessDriver Driver, MemoryLog Log) Load(SceneDocument document)
    {
        var log = new MemoryLog();
        var services = StandInServices.Create(log);
        var loop = new GameLoop(services, (_, s) => document.Instantiate(s), new LoopSettings(0.02)) { Strict = true };
        loop.LoadSceneNow("Doc");
        return (loop, new HeadlessDriver(loop, 1.0 / 60.0), log);
    }

    [Fact]
    public void A_reloaded_scene_is_its_last_load_s_nodes_put_back_to_the_document()
    {
        var tally = new Tally();
        var (loop, driver, _) = Load(Document(tally));
        driver.Frame();
        var (layer, holder) = (loop.Scene!.Roots[0], loop.Scene.Roots[1]);
        var pickup = layer.GetComponent<Pickup>()!;
        // From here on come the changes a reload must undo: component fields, a reference, a
        // position, an active flag, a colour, an added child and a destroyed one.
        pickup.Take();
        pickup.power = 99;
        pickup.seen = holder;
        layer.LocalPosition = new Vector3(4, 4, 0);
        holder.GetChild(1).SetActive(true);
        holder.GetChild(0).GetComponent<SpriteRenderer>()!.Color = Color.White;
        new Node("Extra").SetParent(holder);
        loop.Scene.Destroy(holder.GetChild(0));
        driver.Frame();
        // Emptied so that the list compared at the end holds only what the reload and the frame
        // after it cause.
        tally.Calls.Clear();

        loop.LoadSceneNow("Doc");
        driver.Frame();

        Assert.Equal([layer, holder], loop.Scene.Roots);
        Assert.Equal(new Vector3(0, -50, 0), layer.LocalPosition);
        Assert.Equal(["Coin", "Marker"], holder.Children.Select(c => c.Name));
        Assert.True(holder.GetChild(0).IsLive);
        Assert.False(holder.GetChild(1).ActiveSelf);
        Assert.Equal(new Color(10, 20, 30, 255), holder.GetChild(0).GetComponent<SpriteRenderer>()!.Color);
        Assert.Same(pickup, layer.GetComponent<Pickup>());
        Assert.False(pickup.Taken);
        Assert.Equal(3, pickup.power);
        Assert.Null(pickup.seen);
        Assert.Same(holder.GetChild(1), pickup.marker);
        // The reused pickup still goes through a whole life cycle: its old life ends before it is
        // created and started again.
        Assert.Equal(["Layer.destroy", "Layer.create", "Layer.start"], tally.Calls);
    }

    [Fact]
    public void A_scene_with_a_part_that_cannot_be_put_back_is_built_anew_each_time_without_a_warning()
    {
        var (loop, driver, log) = Load(Document(new Tally(), withHoarder: true));
        driver.Frame();
        var first = loop.Scene!.Roots[0];

        loop.LoadSceneNow("Doc");
        driver.Frame();

        Assert.NotSame(first, loop.Scene.Roots[0]);
        Assert.True(loop.Scene.Roots[0].IsLive);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Two_worlds_on_one_document_never_share_its_nodes()
    {
        var document = Document(new Tally());
        var (a, aDriver, _) = Load(document);
        var (b, bDriver, _) = Load(document);
        // Only the first world reloads, while the second still has its nodes in play.
        a.LoadSceneNow("Doc");
        aDriver.Frame();
        bDriver.Frame();

        Assert.Empty(a.Scene!.Roots.Intersect(b.Scene!.Roots));
        Assert.True(a.Scene.Roots[0].IsLive && b.Scene.Roots[0].IsLive);
    }
}
