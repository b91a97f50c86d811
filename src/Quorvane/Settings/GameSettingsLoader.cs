/*
 * Layers the settings file, environment variables and command line into one configuration, then
 * turns it into a GameSettings record. Load first has Build assemble the sources, then passes
 * every key through a single SettingsReader, which checks values and falls back to defaults.
 * Problems go to the log, or to the refused list when the caller gives one and the command line is
 * at fault.
 */
using Microsoft.Extensions.Configuration;
using Quorvane.Engine.Logging;

namespace Quorvane.App.Settings;

/// <summary>Builds the settings from their three sources and reads every key once.</summary>
internal static class GameSettingsLoader
{
    public static GameSettings Load(IReadOnlyList<string> args, ILog log, string baseDirectory, string environmentPrefix, ICollection<string>? refused = null)
    {
        var configuration = Build(args, log, baseDirectory, environmentPrefix, refused);
        // One reader must serve all the reads: it remembers each key it is asked for, and
        // ReportUnknownKeys compares the configuration against that memory.
        var read = new SettingsReader(configuration, log, environmentPrefix, refused);
        // A fresh instance supplies the fallbacks, so default values live only in the initialisers
        // of the settings records.
        var d = new GameSettings();
        // Both limits of a range are allowed. A FixedStep of 0.5 is kept, while 0.6 is reported
        // and becomes the default 0.02.
        var settings = new GameSettings
        {
            FixedStep = read.Number("FixedStep", d.FixedStep, 0.001, 0.5),
            MaxCatchUpSteps = read.Integer("MaxCatchUpSteps", d.MaxCatchUpSteps, 1, 100),
            Seed = read.OptionalInteger("Seed"),
            Headless = read.Flag("Headless", d.Headless),
            StorePath = read.Text("StorePath", d.StorePath),
            LogFile = read.Text("LogFile", d.LogFile),
            Volume = (float)read.Number("Volume", d.Volume, 0, 1),
            Web = new WebSettings
            {
                TimeoutSeconds = read.Number("Web:TimeoutSeconds", d.Web.TimeoutSeconds, 0.1, 600),
                LeaderboardUrl = read.Url("Web:LeaderboardUrl", isBase: true),
                ProbeUrl = read.Url("Web:ProbeUrl"),
            },
            Ads = new AdSettings
            {
                TestMode = read.Flag("Ads:TestMode", d.Ads.TestMode),
                TestIdentifier = read.Text("Ads:TestIdentifier", d.Ads.TestIdentifier),
            },
            Window = new WindowSettings
            {
                Width = read.Integer("Window:Width", d.Window.Width, 100, 16384),
                Height = read.Integer("Window:Height", d.Window.Height, 100, 16384),
                Fullscreen = read.Flag("Window:Fullscreen", d.Window.Fullscreen),
                CheckTextFit = read.Flag("Window:CheckTextFit", d.Window.CheckTextFit),
                LogStartup = read.Flag("Window:LogStartup", d.Window.LogStartup),
            },
        };
        // Must follow the last read, since a key not yet asked for would be reported as unknown.
        read.ReportUnknownKeys();
        return settings;
    }

    private static IConfigurationRoot Build(IReadOnlyList<string> args, ILog log, string baseDirectory, string environmentPrefix, ICollection<string>? refused)
    {
        var file = Path.Combine(baseDirectory, GameSettings.FileName);
        var builder = new ConfigurationBuilder();
        if (FileIsReadable(file, log))
        {
            builder.AddJsonFile(file, optional: true, reloadOnChange: false);
        }

        // Order decides precedence, as a later provider overrides an earlier one: with 20 in the
        // file and --Web:TimeoutSeconds=5, the reader sees 5.
        return builder
            .AddEnvironmentVariables(environmentPrefix)
            .AddCommandLine([.. CommandLineArgs.Normalize(args, log, refused)])
            .Build();
    }

    /// <summary>Tries the file alone first, so that a broken file costs its own settings and nothing else.</summary>
    private static bool FileIsReadable(string file, ILog log)
    {
        try
        {
            // Building is what loads and parses the file; the result is thrown away. Because the
            // file is optional, a missing one loads as empty and counts as readable, without a
            // warning.
            new ConfigurationBuilder().AddJsonFile(file, optional: true, reloadOnChange: false).Build();
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            // The configuration library wraps a parse failure in an exception of its own, so the
            // inner message is nearer the cause.
            var reason = e.InnerException?.Message ?? e.Message;
            log.Warning($"The settings file '{file}' cannot be read ({reason}); its settings are ignored and the defaults are used.");
            return false;
        }
    }
}
