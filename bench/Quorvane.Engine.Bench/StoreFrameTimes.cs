using System.Diagnostics;
using System.Globalization;
using Quorvane.Engine.Storage;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Bench;

/// <summary>
/// The store's share of a menu frame, where the gift countdown writes a float every frame: many frames on each store,
/// in alternating blocks so that both meet the same machine noise, with the median, the 99.9th percentile, the worst
/// frame and the frames over 1 ms. Run with "--store-frames [frames per store]".
/// </summary>
internal static class StoreFrameTimes
{
    private const int Blocks = 10;

    public static void Run(int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var batched = SqlitePreferenceStore.Open(Path.Combine(folder, "batched.db"), NullLog.Instance);
            using var writeThrough = new WriteThroughStore(Path.Combine(folder, "write-through.db"));
            var stores = new (string Name, Action<float> Write, List<double> Micros)[]
            {
                ("batched (this store)", v => batched.SetFloat("GiftTimer", v), []),
                ("write-through (before)", v => writeThrough.SetFloat("GiftTimer", v), []),
            };
            foreach (var store in stores) Measure(store.Write, 1000, null); // warm-up
            var perBlock = frames / Blocks;
            for (var block = 0; block < Blocks; block++)
            {
                foreach (var store in stores) Measure(store.Write, perBlock, store.Micros);
            }

            Console.WriteLine($"{"store",-24}{"frames",8}{"median µs",11}{"p99.9 µs",10}{"worst µs",10}{"> 1 ms",8}");
            foreach (var (name, _, micros) in stores)
            {
                micros.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-24}{micros.Count,8}{micros[micros.Count / 2],11:F3}{micros[(int)(micros.Count * 0.999)],10:F1}{micros[^1],10:F1}{micros.Count(m => m > 1000),8}"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(Action<float> write, int frames, List<double>? micros)
    {
        var value = 1800f;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            write(value -= 1f / 60);
            // Raw ticks: a TimeSpan would round to 0.1 µs.
            micros?.Add((Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency);
            // A frame's worth of other work would sit here; the writer thread runs meanwhile as it does in the game.
            if (i % 16 == 0) Thread.Yield();
        }
    }
}
