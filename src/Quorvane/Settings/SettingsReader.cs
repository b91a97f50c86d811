using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.CommandLine;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Json;
using Quorvane.Engine.Logging;

namespace Quorvane.App.Settings;

/// <summary>Typed reads of configuration keys; a bad value is reported with its key, value and source, and the default is used.</summary>
internal sealed class SettingsReader(IConfigurationRoot configuration, ILog log, string environmentPrefix, ICollection<string>? refused = null)
{
    private readonly HashSet<string> _known = new(StringComparer.OrdinalIgnoreCase);

    public double Number(string key, double fallback, double min, double max)
    {
        if (!TryRaw(key, out var raw))
        {
            return fallback;
        }

        if (double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        return Reject(key, raw, $"a number from {Show(min)} to {Show(max)}", fallback, Show(fallback));
    }

    public int Integer(string key, int fallback, int min, int max)
    {
        if (!TryRaw(key, out var raw))
        {
            return fallback;
        }

        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        return Reject(key, raw, $"a whole number from {Show(min)} to {Show(max)}", fallback, Show(fallback));
    }

    /// <summary>An int, or null when unset, empty or "random".</summary>
    public int? OptionalInteger(string key)
    {
        if (!TryRaw(key, out var raw) || raw.Trim().Equals("random", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        return Reject<int?>(key, raw, "a whole number, or empty for a random one", null, "(random)");
    }

    public bool Flag(string key, bool fallback)
    {
        if (!TryRaw(key, out var raw))
        {
            return fallback;
        }

        switch (raw.Trim().ToLowerInvariant())
        {
            case "true" or "1":
                return true;
            case "false" or "0":
                return false;
            default:
                return Reject(key, raw, "true or false", fallback, fallback ? "true" : "false");
        }
    }

    /// <summary>Text as given; an empty value counts as unset.</summary>
    public string Text(string key, string fallback) => TryRaw(key, out var raw) ? raw : fallback;

    /// <summary>Empty, or an absolute http or https URL; <paramref name="isBase"/> adds a missing final "/".</summary>
    public string Url(string key, bool isBase = false)
    {
        if (!TryRaw(key, out var raw))
        {
            return "";
        }

        // A URL may carry a code in its path or query, so no message repeats it.
        var url = raw.Trim();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            return Reject(key, null, "an absolute http or https URL", "", "(empty: the embedded service)");
        }

        if (isBase && !url.EndsWith('/'))
        {
            log.Warning($"Setting {key} from {Source(key)} does not end in '/'; one is added.");
            url += "/";
        }

        return url;
    }

    /// <summary>Warns about every key given that no read asked for, such as a misspelt one.</summary>
    public void ReportUnknownKeys()
    {
        foreach (var (key, value) in configuration.AsEnumerable())
        {
            // QUORVANE_DATA_DIR shares the settings' prefix but is read on its own, before any setting.
            if (value is null || _known.Contains(key) || key == "DATA_DIR") continue;
            // A name without a section is an option typed on the command line (--frame for --frames), unless the
            // settings file has it; a sectioned one (--Web:Foo=1) is a setting of some section, so only warned about.
            if (refused is not null && !key.Contains(':') && FromCommandLine(key) && !InFile(key))
            {
                refused.Add($"Unknown option --{key}.");
                continue;
            }
            log.Warning($"Unknown setting {key} from {Source(key)} is ignored.");
        }
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);

    private bool TryRaw(string key, out string raw)
    {
        _known.Add(key);
        raw = configuration[key] ?? "";
        return !string.IsNullOrWhiteSpace(raw);
    }

    /// <summary>Reports a value that cannot be used; a <paramref name="raw"/> of null is not repeated.</summary>
    private T Reject<T>(string key, string? raw, string expected, T fallback, string shownFallback)
    {
        if (refused is not null && FromCommandLine(key))
        {
            refused.Add(raw is null ? $"--{key} needs {expected}." : $"--{key} needs {expected}, not '{raw}'.");
            return fallback;
        }
        var setting = raw is null ? key : $"{key} = '{raw}'";
        log.Warning($"Setting {setting} from {Source(key)} is not {expected}; using the default {shownFallback}.");
        return fallback;
    }

    private bool FromCommandLine(string key) => Winner(key) is CommandLineConfigurationProvider;

    private bool InFile(string key) => configuration.Providers.OfType<JsonConfigurationProvider>().Any(p => p.TryGet(key, out _));

    private IConfigurationProvider? Winner(string key) => configuration.Providers.Reverse().FirstOrDefault(p => p.TryGet(key, out _));

    private string Source(string key)
    {
        // The last provider holding the key is the one whose value won.
        foreach (var provider in configuration.Providers.Reverse())
        {
            if (provider.TryGet(key, out _))
            {
                return provider switch
                {
                    CommandLineConfigurationProvider => "the command line",
                    EnvironmentVariablesConfigurationProvider => $"the environment variable {environmentPrefix}{key.Replace(":", "__", StringComparison.Ordinal)}",
                    JsonConfigurationProvider json => json.Source.FileProvider?.GetFileInfo(json.Source.Path ?? "").PhysicalPath ?? GameSettings.FileName,
                    _ => provider.ToString() ?? "the settings",
                };
            }
        }

        return "the settings";
    }
}
