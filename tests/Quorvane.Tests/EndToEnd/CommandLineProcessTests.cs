/*
 * Starts the built program as a child process with one command line per case and judges it by exit
 * code, standard error and frame summary. Each test hands its arguments to Run, which adds the
 * fixture scene and keeps the settings database and log inside the test's temp folder. A missing
 * preferences.db therefore shows that the start stopped early.
 */
using Quorvane.App.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>The built executable started with command lines a person types, right and wrong, headless over the small fixture scene.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance for each theory row, so a database left by one case cannot
    /// satisfy or spoil the file check of another.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("--frame 10", "Unknown option --frame (did you mean --frames?).")]
    [InlineData("--bogus", "Unknown option --bogus.")]
    [InlineData("--Bogus=1", "Unknown option --Bogus.")]
    [InlineData("--seed abc", "--Seed needs a whole number, or empty for a random one, not 'abc'.")]
    [InlineData("--Volume=2", "--Volume needs a number from 0 to 1, not '2'.")]
    [InlineData("--Window:Width=wide", "--Window:Width needs a whole number from 100 to 16384, not 'wide'.")]
    [InlineData("--Window:Fullscreen=maybe", "--Window:Fullscreen needs true or false, not 'maybe'.")]
    [InlineData("--frames 0", "--frames needs a whole number of frames from 1 up, not '0'.")]
    [InlineData("stray", "'stray' is not an option or a setting (write --Name=value).")]
    public void A_typo_or_a_bad_value_ends_at_once_with_the_reason_and_exit_code_2(string extra, string message)
    {
        // The typed text goes first and is split at spaces: "--frames 0" becomes two arguments,
        // and the valid "--frames 5" after it must not hide the bad value.
        var run = Run([.. extra.Split(' '), "--headless", "--frames", "5"]);

        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        Assert.Equal([message, "Run with --help to see the options."], Lines(run.StdErr));
        Assert.False(File.Exists(_temp.File("preferences.db")), "nothing may start before the command line is accepted");
    }

    [Theory]
    [InlineData("--Volume=0", "")]
    [InlineData("--seed 7 --FixedStep=0.01", "")]
    [InlineData("--Web:TimeoutSeconds=2 --Window:Width=720", "")]
    [InlineData("--Web:NoSuchKey=1", "warning: Unknown setting Web:NoSuchKey from the command line is ignored.")]
    public void Settings_are_taken_and_the_game_runs_its_frames(string extra, string warning)
    {
        var run = Run(["--headless", "--frames", "5", .. extra.Split(' ')]);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Equal("5", run.Summary["frames"]);
        // The whole of standard error is compared, so an empty warning demands silence, while an
        // unknown key costs one line and the run still ends with Ok.
        Assert.Equal(warning.Length == 0 ? [] : [warning], Lines(run.StdErr));
    }

    [Fact]
    public void Help_lists_the_options_and_starts_nothing()
    {
        var run = Run(["--help"]);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Contains("--frames N", run.StdOut, StringComparison.Ordinal);
        Assert.Contains("--Name=value", run.StdOut, StringComparison.Ordinal);
        Assert.Empty(run.StdErr);
        Assert.False(File.Exists(_temp.File("preferences.db")));
    }

    private AppRun Run(string[] args) => AppProcess.Run(
        // A hosted leaderboard that is never asked (the scene makes no requests) keeps the built-in one from starting.
        [.. args, "--content", TestHosts.FixtureContent, "--scene", "Falling", "--Web:LeaderboardUrl=http://127.0.0.1:9/"],
        new Dictionary<string, string?>
        {
            ["QUORVANE_StorePath"] = _temp.File("preferences.db"),
            ["QUORVANE_LogFile"] = _temp.File("quorvane.log"),
            ["QUORVANE_TEST_REDIS"] = null,
        },
        Limit);

    /// <summary>
    /// Trimming removes the carriage return that Windows line ends leave behind. Empty text gives
    /// an empty array, which the cases without a warning rely on.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
