using System.Globalization;
using Quorvane.Engine.Logging;

namespace Quorvane.App.Settings;

/// <summary>Puts command-line arguments into the one form the configuration reader takes without surprises: --Key=value.</summary>
internal static class CommandLineArgs
{
    /// <summary>
    /// "--Key=value" stays; "--Key value" joins; a bare "--Key" (last, or followed by another switch) means
    /// "--Key=true". Anything else is reported and dropped: the configuration reader would otherwise take a
    /// bare switch's neighbour as its value and lose that setting without a word. With <paramref name="refused"/>
    /// the report goes there instead of the log, for the app to refuse the command line.
    /// </summary>
    public static List<string> Normalize(IReadOnlyList<string> args, ILog log, ICollection<string>? refused = null)
    {
        var result = new List<string>(args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2 || arg[2] == '=')
            {
                if (refused is not null) refused.Add($"'{arg}' is not an option or a setting (write --Name=value).");
                else log.Warning($"Command-line argument '{arg}' is not a setting (write --Name=value); it is ignored.");
                continue;
            }

            if (arg.Contains('=', StringComparison.Ordinal))
            {
                result.Add(arg);
            }
            else if (i + 1 < args.Count && !IsSwitch(args[i + 1]))
            {
                result.Add(arg + "=" + args[++i]);
            }
            else
            {
                result.Add(arg + "=true");
            }
        }

        return result;
    }

    private static bool IsSwitch(string arg) =>
        arg.StartsWith('-') && !double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
