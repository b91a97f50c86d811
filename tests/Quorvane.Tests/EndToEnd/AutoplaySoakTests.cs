using Quorvane.App.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>A soak of autoplayed runs with a reload after each: memory must not creep up from run to run.</summary>
public sealed class AutoplaySoakTests
{
    private const int Runs = 100;

    // 100 runs take well under a minute here; the limit leaves room for a loaded machine.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    [Fact]
    public void After_a_hundred_runs_with_reloads_the_heap_is_within_five_percent_of_where_it_stood_after_run_ten()
    {
        var run = AppProcess.Run(["--headless", "--autoplay", "--runs", Runs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "11"],
            AutoplayProcessTests.OwnFolderEnvironment(), Limit);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Equal(Runs, AutoplayProcessTests.RunLines(run).Length);
        var summary = AutoplayProcessTests.Summary(run);
        Assert.Equal(Runs - 1, AutoplayProcessTests.Number(summary, "reloads"));
        var atTen = AutoplayProcessTests.Number(summary, "memory-after-run10");
        var atEnd = AutoplayProcessTests.Number(summary, "memory-after-last");
        Assert.True(atTen > 0, run.StdOut);
        var growth = AutoplayProcessTests.Number(summary, "memory-growth-pct");
        Assert.True(growth < 5, $"the heap grew {growth}% from {atTen} bytes after run 10 to {atEnd} after run {Runs}");
        // The summary prints the figure to two decimals.
        Assert.Equal(100 * (atEnd - atTen) / atTen, growth, 0.006);
    }
}
