/*
 * Checks that start-up moments come back as lines with times counted from the start of the
 * process. Mark notes a moment; Take is told how old the process is, turns the notes into lines
 * and ends the log. The tests read the times back from the text.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvane.App.Hosting;

namespace Quorvane.Tests.Hosting;

/// <summary>The notes of the start-up's moments: their order, their times since the process started, and their end.</summary>
public sealed class PhaseLogTests
{
    /// <summary>
    /// Reads 9998.5 from "Start-up: settings read at 9998.5 ms.". The name of the moment must not
    /// contain " at " itself, or the split would pick the wrong piece.
    /// </summary>
    private static double Milliseconds(string line) =>
        double.Parse(line.Split(" at ")[1].Replace(" ms.", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);

    [Fact]
    public void Moments_are_told_in_the_order_they_passed_as_times_since_the_process_started()
    {
        var log = new PhaseLog();
        var clock = Stopwatch.StartNew();
        log.Mark("settings read");
        log.Mark("window opened");

        // Ten seconds is a made-up process age, from which the times are counted back: a moment
        // marked 3 ms before this call reads about 9997 ms.
        var lines = log.Take(TimeSpan.FromSeconds(10));
        var elapsed = clock.Elapsed.TotalMilliseconds;

        Assert.Equal(2, lines.Count);
        Assert.StartsWith("Start-up: settings read at ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("Start-up: window opened at ", lines[1], StringComparison.Ordinal);
        // Noted between the start of the clock and the take, which came when the process was ten seconds old.
        var (first, second) = (Milliseconds(lines[0]), Milliseconds(lines[1]));
        // No mark can be older than the clock started before it, which gives the lower bound; the
        // 0.1 leaves room for rounding in the text.
        Assert.InRange(first, 10_000 - elapsed - 0.1, second);
        Assert.InRange(second, first, 10_000.05);
    }

    [Fact]
    public void Once_taken_no_more_moments_are_kept_and_an_untaken_log_stops_at_its_bound()
    {
        var taken = new PhaseLog();
        taken.Mark("first frame shown");
        Assert.Single(taken.Take(TimeSpan.FromSeconds(1)));
        taken.Mark("sprites made");
        Assert.Empty(taken.Take(TimeSpan.FromSeconds(2)));

        var untaken = new PhaseLog();
        // Marks ten more than the bound. The first line is still host 0, so it is the late moments
        // that are dropped.
        for (var i = 0; i < PhaseLog.MaxMarks + 10; i++) untaken.Mark($"host {i} built");
        var lines = untaken.Take(TimeSpan.FromSeconds(1));
        Assert.Equal(PhaseLog.MaxMarks, lines.Count);
        Assert.StartsWith("Start-up: host 0 built", lines[0], StringComparison.Ordinal);
    }
}
