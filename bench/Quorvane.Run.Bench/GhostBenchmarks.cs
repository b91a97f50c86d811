using BenchmarkDotNet.Attributes;
using Quorvane.Engine.Loop;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Run.Bench;

/// <summary>
/// A climbing frame of the real game with and without a ghost beside the gun, side by side (every run records its trail
/// either way), and the ghost's own share alone: one step of its trail and one frame of its drawing pose, called as the
/// loop calls them. Every iteration of the frame benchmarks plays the same fresh run (the random source is put back to one
/// seed before the scene loads), so the two differ only by the ghost.
/// The setup also measures what ten minutes of climbing take as a trail: the poses of the gun's first copy at every step
/// of fresh climbing runs, 30,000 steps in all, written as the recorder writes them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 25, invocationCount: ClimbBenchmarks.FramesPerRun)]
public class GhostBenchmarks
{
    /// <summary>Steps of the ghost's trail: longer than every measured run and the ghost-only calls together.</summary>
    public const int TrailSteps = 100_000;

    /// <summary>Ten minutes of steps at 50 a second.</summary>
    public const int TenMinutes = 30_000;

    private ClimbingRun _run = null!;
    private GhostTrail _trail = null!;
    private GhostGun? _ghost;
    private double _total;

    [GlobalSetup]
    public void Setup()
    {
        _run = new ClimbingRun();
        MeasureTenMinutes();
        _trail = SteadyClimb(TrailSteps);
        for (var i = 0; i < ClimbBenchmarks.WarmUpFrames / 4; i++)
        {
            if (i % ClimbBenchmarks.FramesPerRun == 0)
            {
                _run.Ghost = i % (2 * ClimbBenchmarks.FramesPerRun) == 0 ? _trail : null;
                _run.Restart();
            }
            _run.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    /// <summary>The seed every measured run is laid from.</summary>
    public const int RunSeed = 11;

    [IterationSetup(Target = nameof(ClimbingFrame))]
    public void FreshRun()
    {
        _run.Ghost = null;
        _run.RestartFrom(RunSeed);
    }

    [IterationSetup(Target = nameof(ClimbingFrameWithGhost))]
    public void FreshRunWithGhost()
    {
        _run.Ghost = _trail;
        _run.RestartFrom(RunSeed);
    }

    [IterationSetup(Target = nameof(GhostStepAndFrame))]
    public void FreshGhost()
    {
        _run.Ghost = _trail;
        _run.Restart();
        _ghost = Ghosts.Current ?? throw new InvalidOperationException("The run has no ghost.");
        _total = _run.Host.Loop.Scene!.Time.Total;
    }

    [Benchmark(Baseline = true)]
    public void ClimbingFrame() => _run.Frame();

    [Benchmark]
    public void ClimbingFrameWithGhost() => _run.Frame();

    /// <summary>One trail step and one drawn pose: a frame at 50 frames a second, a little more than the ghost's share at 60.</summary>
    [Benchmark]
    public void GhostStepAndFrame()
    {
        _total += 0.02;
        var step = new FrameTime(0.02, 0.02, _total - 0.005, 0);
        _ghost!.OnFixedLateUpdate(step);
        var frame = new FrameTime(1 / 60.0, 0.02, _total, 0);
        _ghost.OnUpdate(frame);
    }

    // A steady climb in arcs, turning, the way a gun in flight moves between shots.
    private static GhostTrail SteadyClimb(int steps)
    {
        var writer = new TrailWriter(1024);
        for (var i = 0; i < steps; i++) writer.Add(new GhostPose(MathF.Sin(i * 0.01f), i * 0.08f, i * 12.5f % 360f));
        return new GhostTrail(0, 0, 400, 1, writer.Steps, writer.Bytes.ToArray());
    }

    // The gun's own motion, from fresh climbing runs of the attentive player.
    private void MeasureTenMinutes()
    {
        var writer = new TrailWriter(TrailRecorder.InitialCapacity);
        var runs = 0;
        while (writer.Steps < TenMinutes)
        {
            _run.Restart();
            runs++;
            var steps = _run.Host.Loop.StepCount;
            for (var f = 0; f < ClimbBenchmarks.FramesPerRun && writer.Steps < TenMinutes; f++)
            {
                _run.Frame();
                if (_run.Host.Loop.StepCount != steps && Gun.gunRight is { } gun)
                {
                    steps = _run.Host.Loop.StepCount;
                    writer.Add(new GhostPose(gun.Position.X, gun.Position.Y, gun.Rotation));
                }
            }
        }
        var file = GhostTrailFormat.Write(new GhostTrail(0, 0, 0, 0, writer.Steps, writer.Bytes.ToArray()));
        Console.WriteLine($"// Ten minutes of climbing ({writer.Steps} steps over {runs} fresh runs): {writer.Length} bytes of poses "
            + $"({writer.Length / (double)writer.Steps:0.00} a step), a trail file of {file.Length} bytes, {Convert.ToBase64String(file).Length} as the save's text.");
    }
}
