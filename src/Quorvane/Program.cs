/*
 * Turns the command line into one run of the game and its exit code. Main parses the options,
 * merges them into settings, and refuses combinations that cannot work before a host or window is
 * created. It then hands over to a replay, the autoplayer, a plain headless run or the desktop
 * window. Signal handlers share one stop flag with the run loops, which receive it as a delegate.
 */
using System.Runtime.InteropServices;
using Quorvane.App.Desktop;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;

namespace Quorvane.App;

/// <summary>Starts the game: in a window by default, without one with --headless.</summary>
internal static class Program
{
    /// <summary>
    /// Volatile because the signal handler sets it on another thread while a run polls it; it is
    /// never reset.
    /// </summary>
    private static volatile bool _stopRequested;

    private static int Main(string[] args)
    {
        StartupPhases.Mark("runtime started");
        if (!LaunchOptionsParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(LogText.Escape(error));
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.Usage;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Ok;
        }

        // Ctrl+C and a polite kill end the run between frames, so the scene closes and the log is flushed.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        var settings = GameHost.ReadSettings(options, out var problems, out var refused);
        StartupPhases.Mark("settings read");
        if (refused.Count > 0)
        {
            // They repeat what was typed, which may hold anything; shown escaped like every log line.
            foreach (var line in refused) Console.Error.WriteLine(LogText.Escape(line));
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.Usage;
        }
        // Taken from the merged settings, not the raw options, so the checks below must follow
        // ReadSettings.
        var headless = settings.Headless;
        if (headless && options.ScreenshotPath is not null)
        {
            Console.Error.WriteLine("--screenshot needs the window; it cannot be used with --headless.");
            return ExitCodes.Usage;
        }
        if (!headless && options.Autoplay)
        {
            Console.Error.WriteLine("--autoplay plays without a window; add --headless.");
            return ExitCodes.Usage;
        }
        if (ReplayUsage(options) is { } replayUsage)
        {
            Console.Error.WriteLine(replayUsage);
            return ExitCodes.Usage;
        }
        // Only windowed runs probe for a display, so a headless run works on a machine without
        // one.
        if (!headless && DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }

        // A replay without headless falls through to the window at the end.
        if (options.ReplayPath is not null && headless) return ReplayRun.Run(options, settings, problems, Console.Out, Console.Error);
        // Autoplay implies headless here, since the check above refused it otherwise; testing it
        // after the plain headless branch would make it unreachable.
        if (options.Autoplay) return AutoplayRun.Run(options, settings, problems, () => _stopRequested, Console.Out);
        if (headless)
        {
            var host = GameHost.Create(options, settings, problems, new HeadlessPlatform());
            return HeadlessRun.Run(host, () => _stopRequested);
        }
        return DesktopApp.Run(options, settings, problems, () => _stopRequested);
    }

    /// <summary>
    /// Returns the refusal text, or null when the replay options fit together.
    /// </summary>
    private static string? ReplayUsage(LaunchOptions options) =>
        options.ReplayPath is not null && options.Autoplay ? "--replay plays the recorded run by itself; it cannot be used with --autoplay."
        : options.SaveReplayPath is not null && !options.Autoplay ? "--save-replay writes the autoplayer's last run; add --headless --autoplay."
        : null;

    private static void Stop(PosixSignalContext context)
    {
        // Cancels the signal's default handling, which would end the process before the loop could
        // see the flag.
        context.Cancel = true;
        _stopRequested = true;
    }
}
