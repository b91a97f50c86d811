using BenchmarkDotNet.Attributes;

namespace Quorvane.Run.Bench;

/// <summary>
/// A headless frame of a climbing run of the real game against one step of the same scene's physics world alone,
/// side by side. Each iteration of either takes a fresh run at its 300th frame (the same runs for both, as both start
/// from the same seed and warm-up): the frame benchmark plays it on, the physics-only one steps its world from that
/// moment again and again (the gun copies are put back after each step, so the world stays the climb's; "PinOnly" is
/// that putting back alone; "LibraryStepAlone" steps the library's world inside it, without our joins, teleports and
/// delivery, to tell the wrapper's share). A frame of 1/60 s runs 5 physics steps in 6 frames. Fresh runs, because a gun that never
/// runs dry would in the end be pinned under a blocker, firing into it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 25, invocationCount: FramesPerRun)]
public class ClimbBenchmarks
{
    /// <summary>Frames of one run measured per iteration (about 17 seconds of play).</summary>
    public const int FramesPerRun = 1_000;

    private ClimbingRun _run = null!;
    private float _climbed;
    private int _iterations;
    private float _start;

    /// <summary>Frames played before any measurement, in fresh runs as measured: the runtime recompiles hot code with what it saw run, and only after many frames does a frame cost what it costs for the rest of a session.</summary>
    public const int WarmUpFrames = 200_000;

    /// <summary>Layers each measured run is lifted by: 0 climbs from the ground, 666,667 from a million units up.</summary>
    [Params(0, 666_667)]
    public int LiftLayers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _run = new ClimbingRun();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            if (i % FramesPerRun == 0) _run.Restart();
            _run.Frame();
        }
        // The pin alone starts from a climb of a fresh run (the others take one per iteration).
        _run.LiftLayers = LiftLayers;
        _run.Restart();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_iterations > 0) Console.WriteLine($"// Each measured run climbed {_climbed / _iterations:0.0} units on average; {_run.Deaths} ended although the gun was kept loaded.");
        _run.Dispose();
    }

    [IterationSetup(Targets = [nameof(ClimbingFrame), nameof(PhysicsStepAlone), nameof(LibraryStepAlone)])]
    public void FreshRun()
    {
        _run.Restart();
        _start = _run.Height;
    }

    [IterationCleanup(Targets = [nameof(ClimbingFrame)])]
    public void CountClimb()
    {
        _climbed += _run.Height - _start;
        _iterations++;
    }

    [Benchmark(Baseline = true)]
    public void PhysicsStepAlone() => _run.PhysicsStep();

    [Benchmark]
    public void ClimbingFrame() => _run.Frame();

    [Benchmark]
    public void PinOnly() => _run.Restore();

    /// <summary>The library's world stepped alone from the same pinned climb: the physics-only step less this is our wrapper's share.</summary>
    [Benchmark]
    public void LibraryStepAlone() => _run.LibraryStep();
}
