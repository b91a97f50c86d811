/*
 * Picks percentiles by nearest rank, so a result is one of the given values, or NaN for an empty
 * list.
 */
namespace Quorvane.Verification.Bench;

internal static class Stats
{
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        // For 60 values, p 99 gives ceil(59.4) - 1 = 59, the last index; the clamp lifts p 0 from
        // -1 to 0.
        var rank = Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[rank];
    }

    /// <summary>
    /// An even count gives the lower middle value: 3 for 1, 3, 5, 7.
    /// </summary>
    public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);
}
