/*
 * Launches the built program without a window and checks what a script can observe: exit code,
 * summary values and standard error. Environment gives the child its store and log paths in the
 * temp folder and can take the display away. The cases cover a repeatable headless run, a missing
 * display, refused command lines and a missing scene.
 */
using Quorvane.App.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>The built executable as a player or a script starts it, without a window.</summary>
public sealed class GameProcessTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private Dictionary<string, string?> Environment(bool withDisplay = true)
    {
        var env = new Dictionary<string, string?>
        {
            ["QUORVANE_StorePath"] = _temp.File("preferences.db"),
            ["QUORVANE_LogFile"] = _temp.File("quorvane.log"),
        };
        // X11 and Wayland clients find their screen through these two variables, so both have to
        // go; with one left, a desktop machine could still open a window.
        if (!withDisplay)
        {
            env["DISPLAY"] = null;
            env["WAYLAND_DISPLAY"] = null;
        }
        return env;
    }

    [Fact]
    public void A_headless_run_plays_the_scene_for_the_frames_asked_with_the_scripted_input_and_repeats_with_its_seed()
    {
        string[] args = ["--headless", "--frames", "30", "--seed", "5", "--script", "hold-fire:5-14; tap-pointer:3", "--content", TestHosts.FixtureContent, "--scene", "Falling"];

        var first = AppProcess.Run(args, Environment(), Limit);
        // The second run uses the same folder as the first, so the summaries must match even with
        // whatever the first run stored there.
        var again = AppProcess.Run(args, Environment(), Limit);

        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        var summary = first.Summary;
        Assert.Equal("30", summary["frames"]);
        // The scripted range includes both ends: frames 5 to 14 are 14 - 5 + 1 = 10 frames of held
        // fire.
        Assert.Equal("10", summary["fire-frames"]);
        Assert.Equal("5", summary["seed"]);
        // The tap lands on the scene's touch area, whose press plays its tone.
        Assert.Equal("1", summary["sounds"]);
        // 30 frames of 1/60 s are 0.5 s: 25 steps of 0.02 s.
        Assert.Equal("25", summary["steps"]);
        Assert.Equal("no", summary["problem"]);
        Assert.Equal(first.Summary, again.Summary);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_one_clear_line_says_why()
    {
        // Leaving out --headless is what makes the program ask for a window here.
        var run = AppProcess.Run(["--frames", "5"], Environment(withDisplay: false), Limit);

        Assert.True(run.ExitCode == ExitCodes.NoDisplay, run.ToString());
        Assert.Contains("No display", run.StdErr);
        Assert.Contains("--headless", run.StdErr);
        Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The first row has a value that is no number; the second has valid options that exclude each
    /// other. Both must end with the same usage code.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "many" }, "--frames needs a whole number")]
    [InlineData(new[] { "--headless", "--frames", "3", "--screenshot", "/tmp/x.png" }, "cannot be used with --headless")]
    public void A_bad_command_line_is_refused_before_anything_starts(string[] args, string message)
    {
        var run = AppProcess.Run(args, Environment(), Limit);

        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        Assert.Contains(message, run.StdErr);
        Assert.False(File.Exists(_temp.File("preferences.db")));
    }

    [Fact]
    public void A_headless_run_without_its_scene_says_so_and_exits_with_its_own_code()
    {
        var run = AppProcess.Run(["--headless", "--frames", "3", "--content", TestHosts.FixtureContent, "--scene", "Missing"], Environment(), Limit);

        // The command line itself is well formed, so the code differs from Usage and a script can
        // tell missing content from a typing mistake.
        Assert.True(run.ExitCode == ExitCodes.NoScene, run.ToString());
        Assert.Contains("The scene 'Missing' is not in", run.StdErr);
    }
}
