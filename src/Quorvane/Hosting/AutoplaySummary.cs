using System.Globalization;
using System.Text;

namespace Quorvane.App.Hosting;

/// <summary>The autoplayer's closing line: speed, allocation, collections, reloads and memory, as key=value pairs.</summary>
internal static class AutoplaySummary
{
    /// <summary>The first word of the line.</summary>
    public const string Prefix = "autoplay-summary";

    /// <summary>The first word of a memory reading's line.</summary>
    public const string MemoryPrefix = "autoplay-memory";

    /// <summary>The run after which memory is first read, as the base of the growth figure.</summary>
    public const int MemoryBaseRun = 10;

    /// <summary>
    /// "autoplay-summary runs=3 seed=5 warmup=run1 frames=… fps=… frame-us-median=… frame-us-p99=… climb-frame-us-median=…
    /// … alloc-bytes-per-frame-median=… … gc0=… gc1=… gc2=… reloads=… reload-ms-median=… reload-ms-p99=… memory-growth-pct=…".
    /// </summary>
    /// <remarks>
    /// The memory figures are the game's managed heap after a full collection; with the leaderboard service in a child
    /// process (the autoplayer's default) they leave the service out, and its resident memory is given apart
    /// (service-rss-…), "n/a" when the service runs inside the game or elsewhere.
    /// </remarks>
    public static string Format(int runs, int seed, bool warmedUp, AutoplayStats stats, long? memoryBase, long? memoryLast, long? serviceBase = null, long? serviceLast = null)
    {
        var line = new StringBuilder(Prefix);
        Add(line, "runs", runs);
        Add(line, "seed", seed);
        Add(line, "warmup", warmedUp ? "run1" : "none");
        Add(line, "frames", stats.FrameMicros.Count);
        Add(line, "wall-s", stats.WallSeconds, "0.00");
        Add(line, "fps", stats.FramesPerSecond, "0");
        Add(line, "frame-us-median", stats.FrameMicros.Quantile(0.5), "0.00");
        Add(line, "frame-us-p99", stats.FrameMicros.Quantile(0.99), "0.00");
        Add(line, "climb-frames", stats.ClimbMicros.Count);
        Add(line, "climb-frame-us-median", stats.ClimbMicros.Quantile(0.5), "0.00");
        Add(line, "climb-frame-us-p99", stats.ClimbMicros.Quantile(0.99), "0.00");
        Add(line, "alloc-bytes-per-frame-median", stats.FrameBytes.Quantile(0.5), "0");
        Add(line, "alloc-bytes-per-frame-mean", stats.FrameBytes.Mean, "0.0");
        Add(line, "alloc-bytes-total", stats.FrameBytes.Sum, "0");
        Add(line, "climb-alloc-bytes-per-frame-median", stats.ClimbBytes.Quantile(0.5), "0");
        Add(line, "climb-alloc-bytes-per-frame-mean", stats.ClimbBytes.Mean, "0.0");
        Add(line, "climb-alloc-bytes-total", stats.ClimbBytes.Sum, "0");
        for (var g = 0; g < 3; g++) Add(line, "gc" + g.ToString(CultureInfo.InvariantCulture), stats.Collections(g));
        Add(line, "reloads", stats.ReloadMillis.Count);
        Add(line, "reload-ms-median", stats.ReloadMillis.Quantile(0.5), "0.000");
        Add(line, "reload-ms-p99", stats.ReloadMillis.Quantile(0.99), "0.000");
        Add(line, "memory-after-run10", memoryBase is { } b ? b.ToString(CultureInfo.InvariantCulture) : "n/a");
        Add(line, "memory-after-last", memoryLast is { } l ? l.ToString(CultureInfo.InvariantCulture) : "n/a");
        Add(line, "memory-growth-pct", Growth(memoryBase, memoryLast));
        Add(line, "service-rss-after-run10", serviceBase is { } sb ? sb.ToString(CultureInfo.InvariantCulture) : "n/a");
        Add(line, "service-rss-after-last", serviceLast is { } sl ? sl.ToString(CultureInfo.InvariantCulture) : "n/a");
        Add(line, "service-rss-growth-pct", Growth(serviceBase, serviceLast));
        return line.ToString();
    }

    /// <summary>"autoplay-memory after-run=10 bytes=12345678 service-rss=45678901": the game's managed heap after a full collection, and the service process's resident memory when it runs apart.</summary>
    public static string Memory(int run, long bytes, long? serviceBytes = null) =>
        string.Create(CultureInfo.InvariantCulture, $"{MemoryPrefix} after-run={run} bytes={bytes}")
        + (serviceBytes is { } s ? string.Create(CultureInfo.InvariantCulture, $" service-rss={s}") : "");

    private static string Growth(long? first, long? last) =>
        first is { } a && last is { } b && a > 0
            ? (100.0 * (b - a) / a).ToString("0.00", CultureInfo.InvariantCulture)
            : "n/a";

    private static void Add(StringBuilder line, string key, string value) => line.Append(' ').Append(key).Append('=').Append(value);

    private static void Add(StringBuilder line, string key, long value) =>
        Add(line, key, value.ToString(CultureInfo.InvariantCulture));

    private static void Add(StringBuilder line, string key, double value, string format) =>
        Add(line, key, value.ToString(format, CultureInfo.InvariantCulture));
}
