using System.Diagnostics;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// The frame benchmarks' frames run in short turns one after another, round after round (the first few as a warm-up), each timed against the empty
/// frames of its own round: on a shared machine whose load comes and goes, a ratio taken from neighbouring turns says
/// more than one taken from runs minutes apart. Prints each frame's median ratio with its quartiles and its allocation.
/// </summary>
internal static class FrameRatios
{
    private const int FramesPerTurn = 40;

    // Rounds played first and not counted: the run's first sprites, sizes and code paths are met here.
    private const int WarmRounds = 5;

    public static void Run(int rounds)
    {
        var bench = new FrameBenchmarks();
        bench.Setup();
        try
        {
            (string Name, Action Frame)[] frames =
            [
                ("EmptyFrame", bench.EmptyFrame),
                ("ClimbingFrame", bench.ClimbingFrame),
                ("ClimbingWorldDrawnOnly", bench.ClimbingWorldDrawnOnly),
                ("ClimbingUiDrawnOnly", bench.ClimbingUiDrawnOnly),
                ("ClimbingUpdateOnly", bench.ClimbingUpdateOnly),
            ];
            var ratios = frames.Select(_ => new List<double>()).ToArray();
            var empty = new List<double>();
            var allocated = new long[frames.Length];
            for (var round = -WarmRounds; round < rounds; round++)
            {
                var times = new double[frames.Length];
                for (var f = 0; f < frames.Length; f++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    for (var i = 0; i < FramesPerTurn; i++) frames[f].Frame();
                    times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerTurn;
                    if (round >= 0) allocated[f] += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                if (round < 0) continue;
                empty.Add(times[0]);
                for (var f = 0; f < frames.Length; f++) ratios[f].Add(times[f] / times[0]);
            }
            Console.WriteLine($"// {rounds} rounds of {FramesPerTurn} frames each; empty frame median {Quantile(empty, 0.5):F3} ms (quartiles {Quantile(empty, 0.25):F3}–{Quantile(empty, 0.75):F3})");
            Console.WriteLine("| Frame | Ratio median | Quartiles | Bytes a frame |");
            for (var f = 0; f < frames.Length; f++)
            {
                var r = ratios[f];
                Console.WriteLine($"| {frames[f].Name} | {Quantile(r, 0.5):F2} | {Quantile(r, 0.25):F2}–{Quantile(r, 0.75):F2} | {(double)allocated[f] / (rounds * FramesPerTurn):F1} |");
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double Quantile(List<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }
}
