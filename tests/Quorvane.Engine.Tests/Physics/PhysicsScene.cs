/*
 * Gives physics tests a small world to run and a record of its trigger calls. The constructor
 * hands a node factory to a standalone world; the static builders make the nodes such a factory
 * returns, and Steps then advances the frames. A TriggerLog on a node turns the calls it receives
 * into text lines that a test compares after stepping.
 */
using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>A loaded scene stepped at 50 Hz with one physics step per frame, plus builders for bodies and colliders.</summary>
internal sealed class PhysicsScene
{
    public const double Step = 0.02;

    public PhysicsScene(Func<IEnumerable<Node>> build, bool strict = true)
    {
        // The same Step goes to the world and to its loop settings, which keeps frames and physics
        // steps one to one.
        World = World.Standalone(build, Step, new LoopSettings(Step), strict);
    }

    public World World { get; }

    public GameScene Scene => World.Scene;

    public HeadlessDriver Driver => World.Driver;

    public PhysicsWorld Physics => Scene.GetSystem<PhysicsWorld>();

    public void Steps(int n) => Driver.Frames(n);

    /// <summary>
    /// Gravity is off unless asked for, so a test body moves only by what the test gives it.
    /// </summary>
    public static Node Body(string name, Vector2 position, out Rigidbody2D body, string tag = "Untagged", float gravityScale = 0f)
    {
        var node = new Node(name) { Tag = tag, LocalPosition = new Vector3(position, 0) };
        body = node.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        return node;
    }

    public static BoxCollider2D Box(Node node, float width, float height, bool follow = false, int layer = 0)
    {
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        box.FollowNode = follow;
        box.Layer = layer;
        return box;
    }

    /// <summary>A collider with no body of its own: a hidden static body (or a follow body).</summary>
    public static Node Sensor(string name, Vector2 position, float width, float height, string? tag = null, bool follow = false, int layer = 0)
    {
        // With no tag given the name doubles as the tag, so a sensor named Pad is journalled as
        // Pad/Pad.
        var node = new Node(name) { Tag = tag ?? name, LocalPosition = new Vector3(position, 0) };
        Box(node, width, height, follow, layer);
        return node;
    }

    public static TriggerLog Log(Node node, List<string>? journal = null)
    {
        var log = node.AddComponent<TriggerLog>();
        // A list shared by several logs keeps their calls in one common order.
        if (journal is not null) log.Journal = journal;
        return log;
    }
}

/// <summary>Writes "node began Tag/OtherNode" and "node ended ..." for each trigger call; optional actions run inside the calls.</summary>
public sealed class TriggerLog : Behaviour, ITriggerHandler
{
    public List<string> Journal = [];
    /// <summary>
    /// Filled on began and on ended alike, so a collider that came and left stands here twice.
    /// </summary>
    public List<Collider2D> Others = [];
    public Action<TriggerLog, Collider2D>? OnBegan;
    public Action<TriggerLog, Collider2D>? OnEnded;

    /// <summary>
    /// The space after the name keeps Ball from matching the lines of a node named Ball2 in a
    /// shared journal.
    /// </summary>
    public IEnumerable<string> Own => Journal.Where(e => e.StartsWith(Node.Name + " ", StringComparison.Ordinal));

    public void OnTriggerBegan(Collider2D other)
    {
        Journal.Add($"{Node.Name} began {other.Tag}/{other.Node.Name}");
        Others.Add(other);
        // Runs after the entry is written, so the action already finds this call in the journal.
        OnBegan?.Invoke(this, other);
    }

    public void OnTriggerEnded(Collider2D other)
    {
        Journal.Add($"{Node.Name} ended {other.Tag}/{other.Node.Name}");
        Others.Add(other);
        OnEnded?.Invoke(this, other);
    }
}
