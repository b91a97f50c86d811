/*
 * Checks how CommandLineArgs.Normalize turns raw words into --Key=value settings, and that a word
 * it can't use is dropped with a warning instead of stopping the load.
 */
using Quorvane.Engine.Logging;
using Quorvane.App.Settings;

namespace Quorvane.Tests.Settings;

public sealed class CommandLineArgsTests
{
    [Theory]
    [InlineData("--Seed=42", "--Seed=42")]
    [InlineData("--Seed 42", "--Seed=42")]
    [InlineData("--Seed -5", "--Seed=-5")]
    [InlineData("--Headless --Seed 7", "--Headless=true --Seed=7")]
    [InlineData("--Window:Fullscreen", "--Window:Fullscreen=true")]
    [InlineData("--Headless -x", "--Headless=true")]
    [InlineData("--StorePath /srv/q/p.db --Headless", "--StorePath=/srv/q/p.db --Headless=true")]
    [InlineData("--StorePath=", "--StorePath=")]
    public void Arguments_become_key_equals_value(string given, string expected)
    {
        var log = new MemoryLog();

        // Splitting at spaces gives the words a shell would pass. In "--Seed -5" the second word
        // becomes the value, while in "--Headless -x" it does not: Headless gets true and -x is
        // dropped.
        var normalized = CommandLineArgs.Normalize(given.Split(' '), log);

        Assert.Equal(expected.Split(' '), normalized);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
    }

    [Theory]
    [InlineData("positional")]
    [InlineData("-x")]
    [InlineData("/Seed=5")]
    [InlineData("--")]
    [InlineData("--=5")]
    public void Anything_that_is_not_a_setting_is_reported_and_dropped(string arg)
    {
        var log = new MemoryLog();

        var normalized = CommandLineArgs.Normalize(["--Seed=1", arg], log);

        Assert.Equal(["--Seed=1"], normalized);
        // Exactly one warning, quoting the word, so the good --Seed=1 beside it caused none.
        Assert.Contains($"'{arg}'", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }
}
