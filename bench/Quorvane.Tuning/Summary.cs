/*
 * Turns played runs into report text: Of condenses a whole set into one line, and Line describes a
 * single run. Numbers are formatted with the invariant culture, so the output does not change with
 * the machine's locale.
 */
using System.Globalization;
using Quorvane.Harness;
using Quorvane.Harness.Bot;

namespace Quorvane.Tuning;

/// <summary>Medians and quartiles of a set of runs, as one line of the report.</summary>
internal static class Summary
{
    /// <summary>
    /// Needs at least one run, since the maximum and the quartiles of an empty set do not exist;
    /// the option parser keeps the run count at 1 or more.
    /// </summary>
    public static string Of(IReadOnlyList<PlayedRun> runs)
    {
        var scores = runs.Select(r => (double)r.Score).ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"score median {AutoPlayer.Median(scores),5:0.#} (q1 {Quantile(scores, 0.25),5:0.#}, q3 {Quantile(scores, 0.75),5:0.#}, max {scores.Max(),4:0})"
            + $" | coins {AutoPlayer.Median(runs.Select(r => (double)r.Coins)),4:0.#}"
            + $" | shots {AutoPlayer.Median(runs.Select(r => (double)r.Shots)),5:0.#}"
            + $" | refills {AutoPlayer.Median(runs.Select(r => (double)r.Refills)),3:0.#}"
            + $" | boosts {AutoPlayer.Median(runs.Select(r => (double)r.Boosts)),3:0.#}"
            + $" | {AutoPlayer.Median(runs.Select(r => r.Seconds)),5:0.#} s"
            + $" | ended {runs.Count(r => r.Ended)}/{runs.Count}, {runs.Count(r => r.Dry)} dry");
    }

    public static string Line(PlayedRun r) => string.Create(CultureInfo.InvariantCulture,
        $"score {r.Score}, coins {r.Coins}, shots {r.Shots}, refills {r.Refills}, boosts {r.Boosts}, {r.Seconds:0.0} s{(r.Ended ? "" : ", still flying")}");

    private static double Quantile(double[] values, double q)
    {
        var sorted = values.Order().ToArray();
        // Interpolates between the two nearest sorted values. For 10, 20, 30, 40 and q 0.25, pos
        // is 0.75, so the result is 10 + 10 * 0.75 = 17.5.
        var pos = q * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        var hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
