/*
 * Writes one aligned row per phase to the console, followed by indented lines for its first
 * failure and its non-2xx statuses in ascending order.
 */
using System.Globalization;

namespace Quorvane.Leaderboard.Load;

/// <summary>Prints the phases as a table.</summary>
internal static class Report
{
    public static void Print(IReadOnlyList<PhaseResult> phases)
    {
        // The minimum of 5 is the length of the "phase" heading. Max throws on an empty list, so
        // at least one phase is required.
        var width = Math.Max(5, phases.Max(p => p.Name.Length));
        Console.WriteLine();
        Console.WriteLine($"{"phase".PadRight(width)}  {"requests",9}  {"req/s",8}  {"p50 ms",7}  {"p90 ms",7}  {"p99 ms",7}  {"max ms",7}  {"non-2xx",7}  {"on purpose",10}  {"failed",6}");
        foreach (var p in phases)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{p.Name.PadRight(width)}  {p.Requests,9}  {p.PerSecond,8:0}  {p.Percentile(50),7:0.00}  {p.Percentile(90),7:0.00}  {p.Percentile(99),7:0.00}  {p.MaxMilliseconds,7:0.0}  {p.Unexpected,7}  {p.Deliberate,10}  {p.Failures,6}"));
            if (p.FirstFailure is not null)
            {
                Console.WriteLine($"{"",-4}first failure: {p.FirstFailure}");
            }

            // Deliberate answers are listed too: a phase refused on purpose shows its 403 count
            // here.
            foreach (var (status, count) in p.Statuses.Where(s => s.Key is < 200 or > 299).OrderBy(s => s.Key))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"",-4}HTTP {status}: {count}"));
            }
        }
    }
}
