using System.Diagnostics;

namespace Quorvane.Leaderboard.Load;

/// <summary>What one phase measured: answers by status, failures, and every latency.</summary>
internal sealed class PhaseResult(string name, TimeSpan elapsed, long[] latencyTicks, IReadOnlyDictionary<int, long> statuses, long failures, string? firstFailure, IReadOnlySet<int> deliberate)
{
    private readonly long[] _latencyTicks = latencyTicks;

    public string Name { get; } = name;

    /// <summary>One phase made of several runs of the same target (the slices of an interleaved measurement).</summary>
    public static PhaseResult Merge(IReadOnlyList<PhaseResult> slices, IReadOnlySet<int>? deliberate = null)
    {
        var latencies = slices.SelectMany(s => s._latencyTicks).ToArray();
        Array.Sort(latencies);
        var statuses = slices.SelectMany(s => s.Statuses).GroupBy(s => s.Key).ToDictionary(g => g.Key, g => g.Sum(s => s.Value));
        return new PhaseResult(
            slices[0].Name,
            TimeSpan.FromTicks(slices.Sum(s => s.Elapsed.Ticks)),
            latencies,
            statuses,
            slices.Sum(s => s.Failures),
            slices.Select(s => s.FirstFailure).FirstOrDefault(f => f is not null),
            deliberate ?? new HashSet<int>());
    }

    public long Requests => _latencyTicks.Length;

    public double PerSecond => Requests / Elapsed.TotalSeconds;

    public TimeSpan Elapsed { get; } = elapsed;

    public IReadOnlyDictionary<int, long> Statuses { get; } = statuses;

    /// <summary>Answers outside 2xx that the phase did not ask for.</summary>
    public long Unexpected => Statuses.Where(s => s.Key is < 200 or > 299 && !deliberate.Contains(s.Key)).Sum(s => s.Value);

    /// <summary>Answers with a status the phase asked for on purpose (a wrong code, say).</summary>
    public long Deliberate => Statuses.Where(s => deliberate.Contains(s.Key)).Sum(s => s.Value);

    /// <summary>Requests that got no answer at all (refused, reset, timed out).</summary>
    public long Failures { get; } = failures;

    public string? FirstFailure { get; } = firstFailure;

    /// <summary>The latency below which <paramref name="percent"/> of the requests finished, in milliseconds.</summary>
    public double Percentile(double percent)
    {
        if (_latencyTicks.Length == 0)
        {
            return double.NaN;
        }

        var rank = (int)Math.Ceiling(percent / 100 * _latencyTicks.Length) - 1;
        return Milliseconds(_latencyTicks[Math.Clamp(rank, 0, _latencyTicks.Length - 1)]);
    }

    public double MaxMilliseconds => _latencyTicks.Length == 0 ? double.NaN : Milliseconds(_latencyTicks[^1]);

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
