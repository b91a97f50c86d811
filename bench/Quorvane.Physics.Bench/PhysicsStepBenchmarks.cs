using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Harness.Doubles;

namespace Quorvane.Physics.Bench;

/// <summary>What a run looks like to the physics world: the two gun copies climbing and falling through a band of layers while the camera's triggers ride along.</summary>
public enum RunShape
{
    /// <summary>2 dynamic bodies, 300 static sensors (60 layers of a bar and 4 pickups), 5 follow triggers, every layer meeting every layer.</summary>
    Run,

    /// <summary>The same world with layers as content would set them: each trigger meets only what its handlers care about.</summary>
    RunLayered,

    /// <summary>The run plus a view-sized follow trigger, every layer meeting every layer (the costly way).</summary>
    RunWithViewTrigger,

    /// <summary>The layered run plus a view-sized follow trigger that meets only the guns' marker layer.</summary>
    RunLayeredWithViewTrigger,
}

/// <summary>One physics step of a run-sized world: time and bytes allocated per step.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmarks
{
    private const double Step = 0.02;
    private const int MarkerLayer = 1;
    private const int ViewLayer = 2;
    private const int BarLayer = 3;
    private const int PickupLayer = 4;
    private const int GunLayer = 5;
    private const int StreamLayer = 6;
    private const int EdgeLayer = 7;

    private GameScene _scene = null!;
    private PhysicsWorld _world = null!;
    private Node _camera = null!;
    private Rigidbody2D[] _guns = [];
    private double _time;
    private long _frame;
    private bool _layered;

    [Params(RunShape.Run, RunShape.RunLayered, RunShape.RunWithViewTrigger, RunShape.RunLayeredWithViewTrigger)]
    public RunShape Shape { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var services = StandInServices.Create();
        _scene = new GameScene("Bench", services);
        _layered = Shape is RunShape.RunLayered or RunShape.RunLayeredWithViewTrigger;
        for (var k = 0; k < 60; k++) _scene.Add(Layer(k));
        _camera = new Node("Camera") { LocalPosition = new Vector3(0f, 20f, -1f) };
        FollowTrigger("Spawner", new Vector2(0f, 5.5f), new Vector2(5.5f, 0.2f), StreamLayer).SetParent(_camera);
        FollowTrigger("BSide", new Vector2(0f, -5.5f), new Vector2(5.5f, 0.2f), StreamLayer).SetParent(_camera);
        FollowTrigger("Dead", new Vector2(0f, -6f), new Vector2(5.5f, 0.2f), EdgeLayer).SetParent(_camera);
        FollowTrigger("LSide", new Vector2(-2.9f, 0f), new Vector2(0.2f, 10f), EdgeLayer).SetParent(_camera);
        FollowTrigger("RSide", new Vector2(2.9f, 0f), new Vector2(0.2f, 10f), EdgeLayer).SetParent(_camera);
        if (Shape is RunShape.RunWithViewTrigger or RunShape.RunLayeredWithViewTrigger)
        {
            FollowTrigger("MainCamera", Vector2.Zero, new Vector2(5.5f, 10f), ViewLayer).SetParent(_camera);
        }
        _scene.Add(_camera);
        _guns = [Gun("GunRight", 0f), Gun("GunLeft", 5.64f)];
        _scene.Load();
        _world = _scene.GetSystem<PhysicsWorld>();
        if (_layered)
        {
            _world.SetLayerMeetsOnly(MarkerLayer, ViewLayer);
            _world.SetLayerMeetsOnly(BarLayer, StreamLayer);
            _world.SetLayerMeetsOnly(PickupLayer, GunLayer);
            _world.SetLayerMeetsOnly(StreamLayer, BarLayer, GunLayer);
            _world.SetLayerMeetsOnly(EdgeLayer, GunLayer);
            _world.SetLayerMeetsOnly(GunLayer, PickupLayer, StreamLayer, EdgeLayer);
        }
        // Settle joins and the first contacts before measuring.
        for (var i = 0; i < 200; i++) OneStep();
        // A world where nothing meets would measure nothing worth knowing.
        var contacts = _scene.FindAll<CountContacts>().Sum(c => c.Began);
        if (contacts == 0) throw new InvalidOperationException("The benchmark world produced no trigger contacts while settling.");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Unload();

    [Benchmark]
    public void PhysicsStep() => OneStep();

    private void OneStep()
    {
        _time += Step;
        _frame++;
        // The camera bobs over a band of layers; the guns are kicked up whenever they fall low, as shots do.
        var cameraY = 20f + 6f * MathF.Sin((float)_time * 0.5f);
        _camera.LocalPosition = new Vector3(0f, cameraY, -1f);
        foreach (var gun in _guns)
        {
            if (gun.Position.Y < cameraY - 3f) gun.Velocity = new Vector2(0f, 8f);
        }
        _world.FixedStep(new FrameTime(Step, Step, _time, _frame));
    }

    private Node Layer(int k)
    {
        var layer = new Node($"Layer{k}") { Tag = "Layer", LocalPosition = new Vector3(0f, k * 1.5f, 0f) };
        var bar = layer.AddComponent<BoxCollider2D>();
        bar.Size = new Vector2(5.5f, 0.2f);
        bar.Layer = LayerOf(BarLayer);
        for (var i = 0; i < 4; i++)
        {
            var pickup = new Node($"Pickup{i}") { Tag = "Coin", LocalPosition = new Vector3(-1.8f + i * 1.2f, 0.6f, 0f) };
            var circle = pickup.AddComponent<CircleCollider2D>();
            circle.Radius = 0.15f;
            circle.Layer = LayerOf(PickupLayer);
            pickup.SetParent(layer);
        }
        return layer;
    }

    private Node FollowTrigger(string tag, Vector2 offset, Vector2 size, int layer)
    {
        var node = new Node(tag) { Tag = tag, LocalPosition = new Vector3(offset, 0f) };
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.FollowNode = true;
        box.Layer = LayerOf(layer);
        node.AddComponent<CountContacts>();
        return node;
    }

    /// <summary>Without layers everything stays on layer 0 and meets everything.</summary>
    private int LayerOf(int layer) => _layered ? layer : 0;

    private Rigidbody2D Gun(string name, float x)
    {
        var node = new Node(name) { Tag = "GunUI", LocalPosition = new Vector3(x, 18f, 0f) };
        var body = node.AddComponent<Rigidbody2D>();
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 0.25f);
        box.Layer = LayerOf(GunLayer);
        node.AddComponent<CountContacts>();
        var marker = new Node("Muzzle") { Tag = "BulletPlace", LocalPosition = new Vector3(0f, 0.4f, 0f) };
        var markerBox = marker.AddComponent<BoxCollider2D>();
        markerBox.Size = new Vector2(0.05f, 0.05f);
        markerBox.Layer = LayerOf(MarkerLayer);
        marker.SetParent(node);
        _scene.Add(node);
        return body;
    }

    /// <summary>A handler like the game's: it looks at the other side's tag and counts.</summary>
    private sealed class CountContacts : Behaviour, ITriggerHandler
    {
        public int Began;
        public int Ended;

        public void OnTriggerBegan(Collider2D other)
        {
            if (other.Tag.Length > 0) Began++;
        }

        public void OnTriggerEnded(Collider2D other)
        {
            if (other.Tag.Length > 0) Ended++;
        }
    }
}
