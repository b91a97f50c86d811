using System.Globalization;

namespace Quorvane.Game.Online;

/// <summary>A run token as the service hands it out: the seed the run must be played with, and the opaque token.</summary>
public sealed record RunToken(int Seed, string Token)
{
    /// <summary>Reads the answer "seed\ntoken"; null for anything else (an error page, an older service's answer).</summary>
    public static RunToken? Parse(string text)
    {
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length != 2 || !int.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return null;
        var token = lines[1].Trim();
        // It goes back in a header, so only printable ASCII without spaces is taken.
        if (token.Length is 0 or > 1024 || token.Any(c => c <= ' ' || c >= '\u007f')) return null;
        return new RunToken(seed, token);
    }
}
