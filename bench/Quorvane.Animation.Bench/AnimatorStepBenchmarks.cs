using BenchmarkDotNet.Attributes;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Harness.Doubles;

namespace Quorvane.Animation.Bench;

/// <summary>One frame of a scene full of players, each looping a clip of three tracks (position, rotation, alpha), with or without an event each frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class AnimatorStepBenchmarks
{
    private const double FrameDelta = 1.0 / 60.0;
    private GameLoop _loop = null!;
    private AnimationSystem _system = null!;
    private FrameTime _frame;

    /// <summary>How many players the scene holds.</summary>
    [Params(100)]
    public int Players { get; set; }

    /// <summary>Whether each player's clip also calls a handler once a frame.</summary>
    [Params(false, true)]
    public bool EventEachFrame { get; set; }

    /// <summary>Builds and loads the scene, then runs a second of frames so every binding is made.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var clip = new AnimationClip
        {
            Name = "Hover",
            Length = 1.3f,
            Loop = true,
            Tracks =
            [
                Track("", AnimatedProperty.PositionY, (0f, 0f, Easing.Linear), (0.6f, 0.4f, Easing.EaseOut), (1.3f, 0f, Easing.EaseInOut)),
                Track("", AnimatedProperty.Rotation, (0f, -10f, Easing.Linear), (1.3f, 10f, Easing.Back)),
                Track("Glow", AnimatedProperty.Alpha, (0f, 1f, Easing.Linear), (0.3f, 0.2f, Easing.EaseIn), (1.3f, 1f, Easing.Linear)),
            ],
            Events = EventEachFrame
                ? [.. Enumerable.Range(0, 78).Select(i => new AnimationEvent { Time = (float)(i * FrameDelta), Method = "Hit" })]
                : [],
        };
        var services = StandInServices.Create();
        _loop = new GameLoop(services, (name, s) =>
        {
            var scene = new GameScene(name, s);
            for (var i = 0; i < Players; i++)
            {
                var node = new Node($"Coin{i}");
                var glow = new Node("Glow");
                glow.AddComponent<SpriteRenderer>();
                glow.SetParent(node);
                node.AddComponent<HitCounter>();
                node.AddComponent<Animator>().Clips = [clip];
                scene.Add(node);
            }
            return scene;
        });
        _loop.LoadSceneNow("Bench");
        _system = _loop.Scene!.FindSystem<AnimationSystem>()!;
        if (_system.Count != Players) throw new InvalidOperationException($"{_system.Count} players run, expected {Players}.");
        for (var i = 0; i < 60; i++) _loop.Frame(FrameDelta);
        var hits = _loop.Scene.FindAll<HitCounter>()[0].Hits;
        if (EventEachFrame != hits > 0) throw new InvalidOperationException($"{hits} events arrived in a second of frames.");
        _frame = new FrameTime(FrameDelta, 0.02, 1, 61);
    }

    /// <summary>The animation step alone: every player advances and applies its three tracks.</summary>
    [Benchmark(Baseline = true)]
    public void AnimationStep() => _system.Animate(_frame);

    /// <summary>A whole engine frame of the same scene, for the share the animation step takes of it.</summary>
    [Benchmark]
    public void WholeFrame() => _loop.Frame(FrameDelta);

    private static AnimationTrack Track(string path, AnimatedProperty property, params (float Time, float Value, Easing Easing)[] keys) => new()
    {
        Path = path,
        Property = property,
        Keys = [.. keys.Select(k => new AnimationKey { Time = k.Time, Value = k.Value, Easing = k.Easing })],
    };
}
