/*
 * Starts the game as a separate process and judges it by its exit code, its output and the files
 * it leaves. RunLines and Summary turn standard output into run lines and key=value pairs, and
 * Number reads one of those values. AutoplaySoakTests uses the same helpers, so a change to the
 * parsing or to the environment here reaches that test too.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvane.App.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>The built game run as `--headless --autoplay --runs N --seed S`: its run lines, its summary and where it keeps its files.</summary>
public sealed partial class AutoplayProcessTests
{
    /// <summary>
    /// Handed to each process start separately, so the test that plays twice may take up to two of
    /// these.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>No store, log or data folder is given, so the autoplayer picks its own temporary folder.</summary>
    internal static Dictionary<string, string?> OwnFolderEnvironment() => new()
    {
        ["QUORVANE_StorePath"] = null,
        ["QUORVANE_LogFile"] = null,
        ["QUORVANE_DATA_DIR"] = null,
    };

    /// <summary>
    /// Trimming comes before the prefix test, so indentation or a carriage return at the end of a
    /// line does no harm.
    /// </summary>
    internal static string[] RunLines(AppRun run) =>
        [.. run.StdOut.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("run=", StringComparison.Ordinal))];

    /// <summary>
    /// Takes the last summary line, drops its prefix and splits the rest at spaces, so "runs=3
    /// seed=5" becomes two entries. Each part is cut at its first '=' only, so a value may contain
    /// another. A part without '=' or a repeated key throws.
    /// </summary>
    internal static IReadOnlyDictionary<string, string> Summary(AppRun run)
    {
        var line = run.StdOut.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(AutoplaySummary.Prefix + " ", StringComparison.Ordinal));
        Assert.True(line is not null, $"No autoplay summary. {run}");
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }

    /// <summary>
    /// Throws when the key is missing or its value is no number, such as the "n/a" a short session
    /// prints for memory-after-run10. The invariant culture keeps the decimal point independent of
    /// the machine's language.
    /// </summary>
    internal static double Number(IReadOnlyDictionary<string, string> summary, string key) =>
        double.Parse(summary[key], NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Anchored at both ends, so an added, renamed or reordered field fails the match. The score is
    /// the one field that may be negative.
    /// </summary>
    [GeneratedRegex(@"^run=(\d+) score=(-?\d+) coins=(\d+) shots=(\d+) frames=(\d+)$")]
    private static partial Regex RunLine();

    /// <summary>
    /// The path ends at the first white space.
    /// </summary>
    [GeneratedRegex(@"store=(\S+)")]
    private static partial Regex StorePath();

    [Fact]
    public void Three_autoplayed_runs_print_a_line_each_and_a_summary_and_repeat_exactly_for_the_seed()
    {
        string[] args = ["--headless", "--autoplay", "--runs", "3", "--seed", "5"];

        var first = AppProcess.Run(args, OwnFolderEnvironment(), Limit);
        // The same seed in a second process, so nothing held in memory can make the two sessions
        // agree.
        var again = AppProcess.Run(args, OwnFolderEnvironment(), Limit);

        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        var lines = RunLines(first);
        Assert.Equal(3, lines.Length);
        for (var i = 0; i < 3; i++)
        {
            var match = RunLine().Match(lines[i]);
            Assert.True(match.Success, lines[i]);
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), match.Groups[1].Value);
            Assert.True(int.Parse(match.Groups[4].Value, CultureInfo.InvariantCulture) > 0, $"no shots in {lines[i]}");
            Assert.True(int.Parse(match.Groups[5].Value, CultureInfo.InvariantCulture) > 60, $"a run of a second or less: {lines[i]}");
        }
        // Only the run lines are compared: the summary also holds timings, which differ from one
        // session to the next.
        Assert.Equal(lines, RunLines(again));

        var summary = Summary(first);
        Assert.Equal("3", summary["runs"]);
        Assert.Equal("5", summary["seed"]);
        // Run 1 warms up; runs 2 and 3 are measured, each ending with its reload.
        Assert.Equal("run1", summary["warmup"]);
        Assert.Equal("2", summary["reloads"]);
        Assert.True(Number(summary, "frames") > 120, summary["frames"]);
        Assert.True(Number(summary, "climb-frames") < Number(summary, "frames"));
        Assert.True(Number(summary, "fps") > 0);
        Assert.True(Number(summary, "frame-us-median") > 0 && Number(summary, "frame-us-median") <= Number(summary, "frame-us-p99"));
        Assert.True(Number(summary, "reload-ms-median") > 0 && Number(summary, "reload-ms-median") <= Number(summary, "reload-ms-p99"));
        Assert.True(Number(summary, "alloc-bytes-total") >= Number(summary, "climb-alloc-bytes-total"));
        foreach (var key in new[] { "gc0", "gc1", "gc2", "memory-after-last" }) Assert.True(Number(summary, key) >= 0, key);
        // Three runs do not reach the tenth, so there is no figure to give.
        Assert.Equal("n/a", summary["memory-after-run10"]);
        // The leaderboard service ran in a process of its own, so the game's heap figures leave it out; its memory is given apart.
        Assert.Contains(" service=child-process ", first.StdOut);
        Assert.True(Number(summary, "service-rss-after-last") > 0, summary["service-rss-after-last"]);

        // The saves went into a folder of the session's own, removed at the end.
        var store = StorePath().Match(first.StdOut);
        Assert.True(store.Success, first.StdOut);
        Assert.Contains("temporary", first.StdOut);
        // The folder that held the store must be gone, not just the store file in it.
        Assert.False(Directory.Exists(Path.GetDirectoryName(store.Groups[1].Value)), store.Groups[1].Value);
    }

    /// <summary>
    /// The counterpart of the temporary folder: a store named in the environment must still exist
    /// after the process ends. Without --runs a single run is played.
    /// </summary>
    [Fact]
    public void A_store_given_is_the_one_played_with_and_kept()
    {
        using var temp = new TempFolder();
        var env = OwnFolderEnvironment();
        env["QUORVANE_StorePath"] = temp.File("mine.db");
        env["QUORVANE_LogFile"] = temp.File("mine.log");

        var run = AppProcess.Run(["--headless", "--autoplay", "--seed", "2"], env, Limit);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Single(RunLines(run));
        Assert.Contains("(as given)", run.StdOut);
        Assert.True(File.Exists(temp.File("mine.db")));
        // The one run is measured whole: there is no run to warm up on.
        Assert.Equal("none", Summary(run)["warmup"]);
    }

    /// <summary>
    /// The cases are autoplay without --headless, a run count that is not a number, and a run count
    /// without --autoplay. Each must end with the usage exit code, its reason on standard error and
    /// no run line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "--runs", "3" }, "add --headless")]
    [InlineData(new[] { "--headless", "--autoplay", "--runs", "zero" }, "--runs needs a whole number of runs")]
    [InlineData(new[] { "--headless", "--runs", "3" }, "--runs needs --autoplay")]
    public void A_bad_autoplay_command_line_is_refused_before_anything_starts(string[] args, string message)
    {
        var run = AppProcess.Run(args, OwnFolderEnvironment(), Limit);

        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        Assert.Contains(message, run.StdErr);
        Assert.DoesNotContain("run=", run.StdOut);
    }
}
