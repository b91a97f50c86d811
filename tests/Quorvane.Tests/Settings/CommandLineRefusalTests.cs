/*
 * Loads settings as the app does through SettingsFixture, where faults of the command line are
 * collected in Refused and those of the file or the environment go to the log as warnings. The
 * tests check that a fault lands on the right side, and on that side only.
 */
using Quorvane.Engine.Logging;

namespace Quorvane.Tests.Settings;

/// <summary>What the app refuses to start with: faults of the command line itself, while other sources only warn.</summary>
public sealed class CommandLineRefusalTests
{
    [Theory]
    [InlineData("--Seed=abc", "--Seed needs a whole number, or empty for a random one, not 'abc'.")]
    [InlineData("--Volume=-1", "--Volume needs a number from 0 to 1, not '-1'.")]
    [InlineData("--Web:LeaderboardUrl=nowhere", "--Web:LeaderboardUrl needs an absolute http or https URL.")]
    [InlineData("--Volum=1", "Unknown option --Volum.")]
    [InlineData("loose", "'loose' is not an option or a setting (write --Name=value).")]
    public void A_fault_of_the_command_line_is_refused_not_logged(string arg, string refusal)
    {
        using var fixture = new SettingsFixture();

        fixture.LoadAsApp(arg);

        Assert.Equal([refusal], fixture.Refused);
        Assert.Empty(fixture.Log.Lines);
    }

    [Fact]
    public void A_name_the_settings_file_holds_and_a_sectioned_name_pass_with_a_warning_and_good_values_are_taken()
    {
        using var fixture = new SettingsFixture().WithFile("""{ "Theme": "dark" }""");

        // Theme is let through because the file holds that name too, Web:Nothing because it has a
        // section; each costs one warning, which makes the two counted below.
        var settings = fixture.LoadAsApp("--Theme=light", "--Web:Nothing=1", "--Volume=0", "--Seed", "7");

        Assert.Empty(fixture.Refused);
        Assert.Equal((0f, 7), (settings.Volume, settings.Seed));
        Assert.Equal(2, fixture.Log.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void A_bad_value_from_the_environment_or_the_file_still_only_warns()
    {
        using var fixture = new SettingsFixture().WithFile("""{ "Volume": 3 }""").WithVariable("Seed", "abc");

        var settings = fixture.LoadAsApp();

        Assert.Empty(fixture.Refused);
        // Both bad values fall back, so the settings equal the defaults by value; the two warnings
        // are for Volume 3, above its limit of 1, and Seed abc.
        Assert.Equal(new Quorvane.App.Settings.GameSettings(), settings);
        Assert.Equal(2, fixture.Log.Messages(LogLevel.Warning).Count);
    }
}
