using BenchmarkDotNet.Attributes;

namespace Quorvane.Run.Bench;

/// <summary>
/// A whole run played live at 60 frames a second (the careful player deciding every frame) against the same run
/// re-simulated from its recording headless, side by side; each iteration starts from a freshly loaded scene, made in
/// the iteration's setup. The setup prints the run's steps, to read the figures per step and per minute of play (a
/// three-minute run is 9,000 steps: replaying it in under 180 ms needs under 20 µs a step). The third is the in-game
/// watch skipped to its end (the death screen's Watch replay, then Skip), which runs the steps some 400 a frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class ReplayBenchmarks
{
    /// <summary>Seeds tried for the longest run.</summary>
    public const int Seeds = 20;

    private RecordedClimb _climb = null!;

    [GlobalSetup]
    public void Setup()
    {
        _climb = new RecordedClimb();
        _climb.RecordLongest(Seeds);
        var result = _climb.Recording.Result;
        Console.WriteLine($"// The recorded run: {result}; {result.DeathStep} steps = {result.DeathStep * 0.02:0.0} s of play.");
    }

    [GlobalCleanup]
    public void Cleanup() => _climb.Dispose();

    [IterationSetup(Target = nameof(LiveRun))]
    public void FreshLive() => _climb.PrepareLive();

    [IterationSetup(Target = nameof(ReplayedRun))]
    public void FreshReplay() => _climb.PrepareReplay();

    [IterationSetup(Target = nameof(WatchedAndSkipped))]
    public void FreshWatch() => _climb.PrepareWatch();

    [Benchmark(Baseline = true)]
    public long LiveRun() => _climb.PlayLive().Result.DeathStep;

    [Benchmark]
    public long ReplayedRun() => _climb.Replay().DeathStep;

    [Benchmark]
    public long WatchedAndSkipped() => _climb.WatchSkipped().DeathStep;
}
