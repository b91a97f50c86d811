using System.Diagnostics;

namespace Quorvane.Run.Bench;

/// <summary>Plays climbing frames outside the benchmark harness, so a profiler attached to the process sees only them.</summary>
internal static class ClimbForProfiler
{
    /// <summary>Plays the frames, a fresh run every <see cref="ClimbBenchmarks.FramesPerRun"/> frames as the benchmark does; the restarts are timed too.</summary>
    public static void Run(int frames)
    {
        using var run = new ClimbingRun();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            if (i > 0 && i % ClimbBenchmarks.FramesPerRun == 0) run.Restart();
            run.Frame();
        }
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{frames} frames: {clock.Elapsed.TotalMicroseconds / frames:0.00} µs and {bytes / (double)frames:0.0} bytes a frame; {run.Deaths} runs ended anyway.");
    }
}
