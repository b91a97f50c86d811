/*
 * Checks how the command line is split between the app's own options and the settings. The parser
 * takes out the options it knows together with their values, and leaves the rest, in order, in
 * SettingArgs. The Parse helper expects success and hands back the options; Fails expects a
 * refusal and hands back its message, which the tests compare only in part.
 */
using Quorvane.App.Hosting;

namespace Quorvane.Tests.Hosting;

public sealed class LaunchOptionsParserTests
{
    /// <summary>
    /// The parser's error serves as the assertion message, so an unexpected refusal shows its
    /// reason in the test result.
    /// </summary>
    private static LaunchOptions Parse(params string[] args)
    {
        Assert.True(LaunchOptionsParser.TryParse(args, out var options, out var error), error);
        return options;
    }

    /// <summary>
    /// An empty message counts as a failure too, since the user would not learn what was wrong.
    /// </summary>
    private static string Fails(params string[] args)
    {
        Assert.False(LaunchOptionsParser.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
        return error;
    }

    [Fact]
    public void Nothing_given_opens_the_game_scene_with_no_limits()
    {
        var options = Parse();

        // Null stands for no frame limit; zero cannot, as the parser refuses any count below 1.
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.False(options.StartRun);
        Assert.Empty(options.Script.Steps);
        Assert.Equal("Quorvane", options.Scene);
        Assert.Empty(options.SettingArgs);
    }

    /// <summary>
    /// The third case shows that option names are matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "600" }, 600)]
    [InlineData(new[] { "--frames=30" }, 30)]
    [InlineData(new[] { "--FRAMES", "7" }, 7)]
    public void Frames_take_a_value_after_a_space_or_an_equals_sign(string[] args, int frames) =>
        Assert.Equal(frames, Parse(args).Frames);

    [Fact]
    public void The_apps_own_options_are_taken_out_and_everything_else_is_left_for_the_settings_in_order()
    {
        // Options of both kinds are mixed on purpose. "--seed" is not the app's, so it and its "7"
        // both stay behind, while "--frames" leaves together with its "10".
        var options = Parse("--headless", "--frames", "10", "--seed", "7", "--start-run", "--Window:Width=720", "--content", "/tmp/c", "--scene", "Falling",
            "--screenshot", "/tmp/a.png", "--script", "hold-fire:1-5");

        Assert.Equal(["--headless", "--seed", "7", "--Window:Width=720"], options.SettingArgs);
        Assert.Equal(10, options.Frames);
        Assert.True(options.StartRun);
        Assert.Equal("/tmp/c", options.ContentRoot);
        Assert.Equal("Falling", options.Scene);
        Assert.Equal("/tmp/a.png", options.ScreenshotPath);
        Assert.Single(options.Script.Steps);
    }

    /// <summary>
    /// The bare flag means true; a value is read only after an equals sign, so "=false" can switch
    /// it off.
    /// </summary>
    [Theory]
    [InlineData("--start-run", true)]
    [InlineData("--start-run=true", true)]
    [InlineData("--start-run=1", true)]
    [InlineData("--start-run=false", false)]
    public void Start_run_is_a_flag(string arg, bool expected) => Assert.Equal(expected, Parse(arg).StartRun);

    /// <summary>
    /// After "--frames", "--headless" counts as the next option and the value as missing, but "-5"
    /// is taken as the value and then refused for its range. Near misses such as "--frame" are
    /// refused with a suggestion, because passing them on to the settings like other unknown
    /// options would hide the typing error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "abc" }, "not 'abc'")]
    [InlineData(new[] { "--frames", "0" }, "from 1 up")]
    [InlineData(new[] { "--frames", "-5" }, "not '-5'")]
    [InlineData(new[] { "--frames=1.5" }, "not '1.5'")]
    [InlineData(new[] { "--screenshot", "/tmp/a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "/tmp/a.jpg" }, "ending in .png")]
    [InlineData(new[] { "--scene", "a/b" }, "--scene needs")]
    [InlineData(new[] { "--start-run=maybe" }, "true/false")]
    [InlineData(new[] { "--script", "fly:1-2" }, "names no known action 'fly'")]
    [InlineData(new[] { "--frame", "10" }, "Unknown option --frame (did you mean --frames?).")]
    [InlineData(new[] { "--screnshot=/tmp/a.png" }, "did you mean --screenshot?")]
    [InlineData(new[] { "--start_run" }, "did you mean --start-run?")]
    [InlineData(new[] { "--replay" }, "--replay needs a value (the path of a recording file)")]
    [InlineData(new[] { "--save-replay=" }, "--save-replay needs the path of a recording file")]
    public void A_bad_option_is_refused_with_a_message_that_says_what_it_needs(string[] args, string expected) =>
        Assert.Contains(expected, Fails(args));

    /// <summary>
    /// The test makes neither file, so parsing must not depend on their being there. SettingArgs
    /// ends up empty in both cases, which shows that "--autoplay" is also taken out as one of the
    /// app's own options.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "runs/best.qrpl" }, "runs/best.qrpl", null)]
    [InlineData(new[] { "--save-replay=last.qrpl", "--autoplay" }, null, "last.qrpl")]
    public void Replay_files_are_taken_as_given(string[] args, string? replay, string? save)
    {
        var options = Parse(args);
        Assert.Equal((replay, save), (options.ReplayPath, options.SaveReplayPath));
        Assert.Empty(options.SettingArgs);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg) => Assert.True(Parse(arg).ShowHelp);
}
