/*
 * Runs argument arrays through LaunchOptionsParser.TryParse and checks both outcomes: the parsed
 * options on success, or the error text on refusal. Arguments the autoplayer does not consume
 * itself are expected in SettingArgs, which carries them on as game settings.
 */
using Quorvane.App.Hosting;

namespace Quorvane.Tests.Hosting;

/// <summary>The autoplayer's command line: --autoplay, --runs N and what they cannot be combined with.</summary>
public sealed class AutoplayOptionsTests
{
    /// <summary>
    /// Names match in any letter case and in either order, and a value may follow an equals sign or
    /// stand as the next argument. Runs is 1 when not given, even with autoplay off.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, true, 1)]
    [InlineData(new[] { "--autoplay", "--runs", "3" }, true, 3)]
    [InlineData(new[] { "--autoplay", "--runs=1000" }, true, 1000)]
    [InlineData(new[] { "--RUNS", "7", "--AutoPlay" }, true, 7)]
    [InlineData(new[] { "--autoplay=true", "--runs", "1000000" }, true, 1_000_000)]
    [InlineData(new[] { "--autoplay=false" }, false, 1)]
    [InlineData(new string[0], false, 1)]
    public void Autoplay_is_a_flag_and_runs_a_whole_number(string[] args, bool autoplay, int runs)
    {
        // The parser's error doubles as the assertion message, so a row refused by mistake shows
        // the reason.
        Assert.True(LaunchOptionsParser.TryParse(args, out var options, out var error), error);

        Assert.Equal(autoplay, options.Autoplay);
        Assert.Equal(runs, options.Runs);
    }

    [Fact]
    public void The_seed_and_headless_stay_game_settings_beside_the_autoplayer()
    {
        Assert.True(LaunchOptionsParser.TryParse(["--headless", "--autoplay", "--runs", "3", "--seed", "5"], out var options, out var error), error);

        // --autoplay and --runs with its 3 are taken out; the rest keep their order, with --seed
        // and its value as two entries.
        Assert.Equal(["--headless", "--seed", "5"], options.SettingArgs);
    }

    /// <summary>
    /// An option name after --runs counts as a missing value, whereas -3 is read as a value and
    /// quoted back. 1000001 is one past the limit, and 99999999999 does not fit a 32-bit integer
    /// yet must give the same kind of message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "--runs" }, "--runs needs a value (a whole number of runs from 1 to 1000000)")]
    [InlineData(new[] { "--autoplay", "--runs", "--headless" }, "--runs needs a value")]
    [InlineData(new[] { "--autoplay", "--runs", "0" }, "--runs needs a whole number of runs from 1 to 1000000, not '0'")]
    [InlineData(new[] { "--autoplay", "--runs", "-3" }, "not '-3'")]
    [InlineData(new[] { "--autoplay", "--runs", "ten" }, "not 'ten'")]
    [InlineData(new[] { "--autoplay", "--runs=2.5" }, "not '2.5'")]
    [InlineData(new[] { "--autoplay", "--runs", "1000001" }, "not '1000001'")]
    [InlineData(new[] { "--autoplay", "--runs", "99999999999" }, "not '99999999999'")]
    [InlineData(new[] { "--runs", "3" }, "--runs needs --autoplay")]
    [InlineData(new[] { "--autoplay=maybe" }, "--autoplay takes no value or true/false, not 'maybe'")]
    [InlineData(new[] { "--autoplay", "--frames", "100" }, "cannot be used with --frames")]
    [InlineData(new[] { "--autoplay", "--script", "hold-fire:1-5" }, "cannot be used with --script")]
    [InlineData(new[] { "--autoplay", "--start-run" }, "cannot be used with --start-run")]
    public void A_bad_autoplay_option_is_refused_with_a_message_that_says_what_it_needs(string[] args, string expected)
    {
        Assert.False(LaunchOptionsParser.TryParse(args, out _, out var error));

        // A substring check lets a row name only the part of the message that matters to it.
        Assert.Contains(expected, error);
    }
}
