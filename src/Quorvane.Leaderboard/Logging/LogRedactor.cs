using System.Text.RegularExpressions;

namespace Quorvane.Leaderboard.Logging;

/// <summary>Masks leaderboard codes in text bound for a log.</summary>
/// <remarks>
/// Two nets: whatever path segment follows "/lb/" or "/board/" (so a mistyped or escaped
/// code is hidden too), and every literal occurrence of the configured codes anywhere.
/// </remarks>
internal sealed partial class LogRedactor
{
    /// <summary>What a code is replaced with.</summary>
    public const string Mask = "***";

    private readonly string[] _codes;

    public LogRedactor(IEnumerable<string> codes)
    {
        _codes = codes.Where(c => c.Length > 0).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
    }

    /// <summary>The text with every code masked; the same instance when there was nothing to mask.</summary>
    public string Redact(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        var result = CodeSegment().Replace(text, Mask);
        foreach (var code in _codes)
        {
            result = result.Replace(code, Mask, StringComparison.OrdinalIgnoreCase);
        }

        return string.Equals(result, text, StringComparison.Ordinal) ? text : result;
    }

    [GeneratedRegex("""(?<=/(?:lb|board)/)[^/?#\s"']+""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex CodeSegment();
}
