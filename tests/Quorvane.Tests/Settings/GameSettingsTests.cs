/*
 * Drives GameSettingsLoader through SettingsFixture, which gives each load its own file folder,
 * variable prefix and log. The tests cover the defaults, the order of the sources, the reading of
 * good values, and the report and fallback for bad ones. Most compare the whole GameSettings by
 * value, so a change to a setting not under test fails as well, and then look at the log.
 */
using Quorvane.Engine.Logging;
using Quorvane.App.Settings;

namespace Quorvane.Tests.Settings;

public sealed class GameSettingsTests
{
    [Fact]
    public void With_no_sources_every_setting_has_its_default_and_nothing_is_reported()
    {
        using var fixture = new SettingsFixture();

        var settings = fixture.Load();

        Assert.Equal(new GameSettings(), settings);
        // The comparison above would follow any change of a default; these literals pin the values
        // themselves.
        Assert.Equal((0.02, 5, 10.0), (settings.FixedStep, settings.MaxCatchUpSteps, settings.Web.TimeoutSeconds));
        Assert.Equal((540, 960, false), (settings.Window.Width, settings.Window.Height, settings.Window.Fullscreen));
        Assert.Null(settings.Seed);
        Assert.Empty(fixture.Log.Lines);
    }

    [Theory]
    [InlineData(true, true, true, 3.0)]
    [InlineData(true, true, false, 2.0)]
    [InlineData(true, false, true, 3.0)]
    [InlineData(false, true, true, 3.0)]
    [InlineData(true, false, false, 1.0)]
    [InlineData(false, true, false, 2.0)]
    public void The_command_line_beats_the_environment_which_beats_the_file(bool file, bool environment, bool commandLine, double expected)
    {
        using var fixture = new SettingsFixture();
        if (file)
        {
            fixture.WithFile("""
                // hand-edited: comments and trailing commas are fine
                { "Web": { "TimeoutSeconds": 1, }, "Window": { "Width": 600 }, }
                """);
        }

        if (environment)
        {
            // A double underscore stands for the colon between section and key, so this sets
            // Web:TimeoutSeconds.
            fixture.WithVariable("Web__TimeoutSeconds", "2");
        }

        var settings = fixture.Load(commandLine ? ["--Web:TimeoutSeconds=3"] : []);

        Assert.Equal(expected, settings.Web.TimeoutSeconds);
        Assert.Equal(file ? 600 : 540, settings.Window.Width); // keys a higher source does not name keep their lower value
        Assert.Empty(fixture.Log.Lines);
    }

    /// <summary>
    /// Rows cover text that doesn't parse and numbers that parse but are out of range. NaN is a
    /// valid double yet lies in no range, 99999999999 overflows an int, and "0,02" must fail rather
    /// than be read with a decimal comma.
    /// </summary>
    [Theory]
    [InlineData("FixedStep", "fast", "a number from 0.001 to 0.5")]
    [InlineData("FixedStep", "0,02", "a number from 0.001 to 0.5")]
    [InlineData("FixedStep", "NaN", "a number from 0.001 to 0.5")]
    [InlineData("MaxCatchUpSteps", "0", "a whole number from 1 to 100")]
    [InlineData("MaxCatchUpSteps", "99999999999", "a whole number from 1 to 100")]
    [InlineData("Seed", "12.5", "a whole number")]
    [InlineData("Volume", "2", "a number from 0 to 1")]
    [InlineData("Headless", "maybe", "true or false")]
    [InlineData("Web:TimeoutSeconds", "-1", "a number from 0.1 to 600")]
    [InlineData("Web:LeaderboardUrl", "not a url", "an absolute http or https URL")]
    [InlineData("Web:ProbeUrl", "ftp://example.org/", "an absolute http or https URL")]
    [InlineData("Ads:TestMode", "yes please", "true or false")]
    [InlineData("Window:Width", "wide", "a whole number from 100 to 16384")]
    [InlineData("Window:Fullscreen", "2", "true or false")]
    public void A_bad_value_is_reported_with_key_value_and_source_and_the_default_is_used(string key, string value, string expected)
    {
        foreach (var source in new[] { "file", "environment", "command line" })
        {
            // A new fixture for each source keeps the log to one load, so Assert.Single really
            // counts this source's warning.
            using var fixture = new SettingsFixture();
            var args = Array.Empty<string>();
            switch (source)
            {
                case "file":
                    fixture.WithFile(JsonFor(key, value));
                    break;
                case "environment":
                    fixture.WithVariable(key.Replace(":", "__", StringComparison.Ordinal), value);
                    break;
                default:
                    args = [$"--{key}={value}"];
                    break;
            }

            var settings = fixture.Load(args);

            Assert.Equal(new GameSettings(), settings);
            var warning = Assert.Single(fixture.Log.Messages(LogLevel.Warning));
            // A URL may hold a code, so its value is never repeated.
            Assert.Contains(key.EndsWith("Url", StringComparison.Ordinal) ? $"{key} from" : $"{key} = '{value}'", warning, StringComparison.Ordinal);
            if (key.EndsWith("Url", StringComparison.Ordinal)) Assert.DoesNotContain(value, warning, StringComparison.Ordinal);
            Assert.Contains(expected, warning, StringComparison.Ordinal);
            // The warning must lead the user to the place to correct: the file's full path, the
            // variable's full name with its prefix, or the command line.
            Assert.Contains(source switch
            {
                "file" => fixture.FilePath,
                "environment" => fixture.Prefix + key.Replace(":", "__", StringComparison.Ordinal),
                _ => "the command line",
            }, warning, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Good_values_of_every_kind_are_read()
    {
        using var fixture = new SettingsFixture();

        // Besides plain values this covers a flag without a value, TRUE and 1 as booleans, and a
        // key written in lower case.
        var settings = fixture.Load(
            "--FixedStep=0.01", "--MaxCatchUpSteps=8", "--Seed=-42", "--Headless", "--StorePath=/srv/q/prefs.db", "--Volume=0.25",
            "--Web:LeaderboardUrl=http://127.0.0.1:5000/lb/", "--Web:ProbeUrl=https://example.org/", "--Ads:TestMode=TRUE",
            "--Ads:TestIdentifier=test-unit", "--Window:Width=720", "--Window:Height=1280", "--window:fullscreen=1", "--Window:LogStartup=true");

        // Web.TimeoutSeconds is given nowhere, so its default has to survive beside the two URLs
        // set in the same section.
        Assert.Equal(
            new GameSettings
            {
                FixedStep = 0.01,
                MaxCatchUpSteps = 8,
                Seed = -42,
                Headless = true,
                StorePath = "/srv/q/prefs.db",
                Volume = 0.25f,
                Web = new WebSettings { LeaderboardUrl = "http://127.0.0.1:5000/lb/", ProbeUrl = "https://example.org/" },
                Ads = new AdSettings { TestMode = true, TestIdentifier = "test-unit" },
                Window = new WindowSettings { Width = 720, Height = 1280, Fullscreen = true, LogStartup = true },
            },
            settings);
        Assert.Empty(fixture.Log.Lines);
    }

    [Fact]
    public void A_leaderboard_url_without_a_final_slash_gets_one_with_a_note()
    {
        using var fixture = new SettingsFixture();

        var settings = fixture.Load("--Web:LeaderboardUrl=http://127.0.0.1:5000/lb");

        // The slash matters when a relative address is resolved: against /lb it replaces "lb",
        // against /lb/ it is added below it.
        Assert.Equal("http://127.0.0.1:5000/lb/", settings.Web.LeaderboardUrl);
        Assert.Contains("does not end in '/'", Assert.Single(fixture.Log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row makes the loader speak for another reason: a missing final slash, a value that is
    /// no URL, and a scheme other than http or https.
    /// </summary>
    [Theory]
    [InlineData("--Web:LeaderboardUrl=https://127.0.0.1/lb/qv-write-secret")]
    [InlineData("--Web:LeaderboardUrl=qv-write-secret")]
    [InlineData("--Web:ProbeUrl=ftp://127.0.0.1/qv-write-secret")]
    public void A_url_setting_is_never_repeated_in_the_log_or_a_refusal_as_it_may_hold_a_code(string arg)
    {
        // Two loads are needed, as the same fault may end as a log line in one and as a refusal in
        // the other.
        using var logged = new SettingsFixture();
        using var refused = new SettingsFixture();

        logged.Load(arg);
        refused.LoadAsApp(arg);

        var said = logged.Log.Lines.Select(l => l.Message).Concat(refused.Refused).Concat(refused.Log.Lines.Select(l => l.Message)).ToList();
        // Assert.All passes on an empty list, so this makes sure there were messages to search.
        Assert.NotEmpty(said);
        Assert.All(said, line => Assert.DoesNotContain("qv-write-secret", line, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("random")]
    public void An_empty_or_random_seed_means_a_random_seed(string value)
    {
        using var fixture = new SettingsFixture().WithFile($$"""{ "Seed": "{{value}}" }""");

        // With the empty row the command line is two words, the second of them empty; it has to
        // count as Seed's value, since a key without one would become true.
        Assert.Null(fixture.Load("--Seed", value).Seed);
        Assert.Empty(fixture.Log.Lines);
    }

    [Fact]
    public void A_broken_settings_file_is_reported_and_the_other_sources_still_apply()
    {
        // The JSON breaks off after a readable Width of 600, yet the width below is the default
        // 540: a broken file is dropped whole, not used up to the break.
        using var fixture = new SettingsFixture().WithFile("""{ "Window": { "Width": 600 """);
        fixture.WithVariable("Window__Height", "1000");

        var settings = fixture.Load("--Seed=7");

        Assert.Equal((540, 1000, 7), (settings.Window.Width, settings.Window.Height, settings.Seed));
        var warning = Assert.Single(fixture.Log.Messages(LogLevel.Warning));
        Assert.Contains(fixture.FilePath, warning, StringComparison.Ordinal);
        Assert.Contains("its settings are ignored", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_misspelt_key_is_reported_with_its_source()
    {
        using var fixture = new SettingsFixture().WithFile("""{ "Web": { "Timeout": 5 } }""");

        var settings = fixture.Load("--Fulscreen=true");

        Assert.Equal(new GameSettings(), settings);
        var warnings = fixture.Log.Messages(LogLevel.Warning);
        // One warning for each misspelling, whether inside a known section or at the top level.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("Unknown setting Web:Timeout from " + fixture.FilePath, StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Unknown setting Fulscreen from the command line", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the file for one key: "Window:Width" and "wide" give { "Window": { "Width": "wide" }
    /// }. Keys have at most one section, and the value is written as a JSON string even when it is
    /// a number. Backslashes are escaped before quotes, or those added for the quotes would be
    /// doubled.
    /// </summary>
    private static string JsonFor(string key, string value)
    {
        var parts = key.Split(':');
        var escaped = value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
        return parts.Length == 1
            ? $$"""{ "{{parts[0]}}": "{{escaped}}" }"""
            : $$"""{ "{{parts[0]}}": { "{{parts[1]}}": "{{escaped}}" } }""";
    }
}
