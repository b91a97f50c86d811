using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvane.Leaderboard.Logging;

/// <summary>Masks leaderboard codes, and escapes control characters, in text bound for a log.</summary>
/// <remarks>
/// Two nets: whatever path segment follows "/lb/", "/board/" or "/runs/" (so a mistyped or escaped
/// code is hidden too), and every literal occurrence of the configured codes anywhere.
/// </remarks>
internal sealed partial class LogRedactor
{
    /// <summary>What a code is replaced with.</summary>
    public const string Mask = "***";

    private static readonly SearchValues<char> Controls = SearchValues.Create(
        Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7f, 0x21)).Select(c => (char)c).ToArray());

    private readonly string[] _codes;

    public LogRedactor(IEnumerable<string> codes)
    {
        _codes = codes.Where(c => c.Length > 0).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
    }

    /// <summary>
    /// The text with every code masked and every control character escaped ("\n", "\u0000"), so that no value taken
    /// from a request can start a line of its own; the same instance when there was nothing to change.
    /// </summary>
    public string Redact(string text) => EscapeControls(MaskCodes(text));

    /// <summary>The text with every code masked and nothing else changed (for exceptions, whose traces span lines).</summary>
    public string MaskCodes(string text)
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

    private static string EscapeControls(string text)
    {
        if (!text.AsSpan().ContainsAny(Controls))
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            _ = c switch
            {
                '\n' => escaped.Append("\\n"),
                '\r' => escaped.Append("\\r"),
                '\t' => escaped.Append("\\t"),
                _ when char.IsControl(c) => escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)),
                _ => escaped.Append(c),
            };
        }

        return escaped.ToString();
    }

    [GeneratedRegex("""(?<=/(?:lb|board|runs)/)[^/?#\s"']+""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex CodeSegment();
}
