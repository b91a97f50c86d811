/*
 * Walks the arguments once, gathering the app's own options in a LaunchOptions record and passing
 * the rest on, in order and as typed, as SettingArgs. TryParse handles the flags itself and sends
 * options that need a value through TryApply; both word their messages with Expected. Checks that
 * involve several options wait until the loop is done, because options may come in any order. The
 * first fault ends the parse, and the options then hold only what was read before it.
 */
using System.Globalization;

namespace Quorvane.App.Hosting;

/// <summary>Splits the command line into the app's own options and the game settings, with a clear message for a bad option.</summary>
internal static class LaunchOptionsParser
{
    /// <summary>Parses the arguments; on failure <paramref name="error"/> names the option and what it needs.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        var settings = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // "--Frames=10" gives "--frames" and "10"; "--frames 10" gives no inline value, and
            // the number is fetched from the next argument below.
            var (name, inlineValue) = Split(arg);
            switch (name)
            {
                case "-h" or "--help" or "-?":
                    // Parsing goes on after this, so a bad option elsewhere on the line still
                    // fails.
                    options = options with { ShowHelp = true };
                    continue;
                case "--start-run":
                    // A flag's value must be inline: in "--start-run false" the flag is on and
                    // "false" is read as an argument of its own.
                    if (inlineValue is not null && !TryParseFlag(inlineValue, out var startRun))
                    {
                        error = $"--start-run takes no value or true/false, not '{inlineValue}'.";
                        return false;
                    }
                    options = options with { StartRun = inlineValue is null || ParseFlag(inlineValue) };
                    continue;
                case "--autoplay":
                    if (inlineValue is not null && !TryParseFlag(inlineValue, out _))
                    {
                        error = $"--autoplay takes no value or true/false, not '{inlineValue}'.";
                        return false;
                    }
                    options = options with { Autoplay = inlineValue is null || ParseFlag(inlineValue) };
                    continue;
                case "--frames" or "--screenshot" or "--script" or "--content" or "--scene" or "--runs" or "--replay" or "--save-replay":
                    var value = inlineValue;
                    if (value is null)
                    {
                        // A following option is not swallowed as the value, so "--frames
                        // --headless" reports a missing value. A value that itself starts with
                        // "--" has to be given with '='.
                        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            error = $"{name} needs a value ({Expected(name)}).";
                            return false;
                        }
                        // Steps past the value so that the loop does not read it again as an
                        // argument.
                        value = args[++i];
                    }
                    if (!TryApply(ref options, name, value, out error)) return false;
                    continue;
                default:
                    if (OptionNames.NearMiss(name) is { } meant)
                    {
                        error = $"Unknown option {name} (did you mean {meant}?).";
                        return false;
                    }
                    // Adds the argument as typed, not the lower-cased name. A setting written as
                    // two arguments, such as "--seed 7", passes through here as two entries.
                    settings.Add(arg);
                    continue;
            }
        }

        // Only now is it known whether --frames was given, before or after --screenshot.
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames N: it saves the view of the last frame.";
            return false;
        }

        // Gets the raw arguments as well, since the options alone cannot tell "--runs 1" from the
        // default of 1.
        if (!AutoplayOptions.TryCheck(args, options, out error)) return false;

        options = options with { SettingArgs = settings };
        return true;
    }

    /// <summary>
    /// Replaces the caller's record with a changed copy, so a repeated option keeps its last value.
    /// On failure the record is left as it was.
    /// </summary>
    private static bool TryApply(ref LaunchOptions options, string name, string value, out string error)
    {
        error = "";
        switch (name)
        {
            case "--frames":
                // Only digits parse, so "-5" and "+5" fail, and so does a number too large for an
                // int; all get the same message.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    error = $"--frames needs {Expected(name)}, not '{value}'.";
                    return false;
                }
                options = options with { Frames = frames };
                return true;
            case "--runs":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) || runs < 1 || runs > AutoplayOptions.MaxRuns)
                {
                    error = $"--runs needs {Expected(name)}, not '{value}'.";
                    return false;
                }
                options = options with { Runs = runs };
                return true;
            case "--script":
                // The script's own message already names the faulty step, so it is passed on
                // unchanged.
                if (!InputScript.TryParse(value, out var script, out error)) return false;
                options = options with { Script = script };
                return true;
            case "--scene":
                // The name becomes a file name in the Scenes folder, so path separators are
                // refused.
                if (value.Trim().Length == 0 || value.Contains('/') || value.Contains('\\'))
                {
                    error = $"--scene needs {Expected(name)}, not '{value}'.";
                    return false;
                }
                options = options with { Scene = value.Trim() };
                return true;
            default:
                // Trimming serves only the blank test; the path is stored as typed.
                if (value.Trim().Length == 0 || (name == "--screenshot" && !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
                {
                    error = $"{name} needs {Expected(name)}{(value.Trim().Length == 0 ? "" : $", not '{value}'")}.";
                    return false;
                }
                // The last arm stands for --content, so a new path option needs its own arm or its
                // value would end up in ContentRoot.
                options = name switch
                {
                    "--screenshot" => options with { ScreenshotPath = value },
                    "--replay" => options with { ReplayPath = value },
                    "--save-replay" => options with { SaveReplayPath = value },
                    _ => options with { ContentRoot = value },
                };
                return true;
        }
    }

    private static string Expected(string name) => name switch
    {
        "--frames" => "a whole number of frames from 1 up",
        "--screenshot" => "the path of the PNG file to write, ending in .png",
        "--script" => "input steps such as \"hold-fire:30-120\"",
        "--content" => "the path of a content folder",
        "--runs" => $"a whole number of runs from 1 to {AutoplayOptions.MaxRuns}",
        "--replay" or "--save-replay" => "the path of a recording file",
        _ => "the name of a scene in the content's Scenes folder",
    };

    private static (string Name, string? Value) Split(string arg)
    {
        // Short options are neither lower-cased nor split, so "-H" is not help.
        if (!arg.StartsWith("--", StringComparison.Ordinal)) return (arg, null);
        // Only the first '=' splits: "--content=a=b" has the value "a=b". "--frames=" gives an
        // empty value, not null, so it is refused instead of taking the next argument.
        var eq = arg.IndexOf('=');
        // Lower-case the app's own names only; game settings keep their spelling for their own messages.
        return eq < 0 ? (arg.ToLowerInvariant(), null) : (arg[..eq].ToLowerInvariant(), arg[(eq + 1)..]);
    }

    /// <summary>
    /// The value is false for unreadable text too, so only the result tells "false" from a mistake.
    /// </summary>
    private static bool TryParseFlag(string text, out bool value)
    {
        value = ParseFlag(text);
        return text.Trim().ToLowerInvariant() is "true" or "false" or "1" or "0";
    }

    /// <summary>
    /// Anything unknown reads as false, which is why callers check the text with TryParseFlag
    /// first.
    /// </summary>
    private static bool ParseFlag(string text) => text.Trim().ToLowerInvariant() is "true" or "1";
}
