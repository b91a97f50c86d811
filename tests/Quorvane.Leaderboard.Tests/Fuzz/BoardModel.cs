using System.Globalization;
using System.Text;

namespace Quorvane.Leaderboard.Tests.Fuzz;

/// <summary>What the board must hold after a run of uploads: each accepted name's best score and when it was first reached.</summary>
internal sealed class BoardModel
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly Dictionary<string, (int Score, long Milliseconds)> _best = new(StringComparer.Ordinal);

    public int Names => _best.Count;

    /// <summary>Records an upload the service took; only a higher score replaces a name's best and its time.</summary>
    public void Accept(string name, int score, DateTimeOffset when)
    {
        if (!_best.TryGetValue(name, out var best) || score > best.Score)
        {
            _best[name] = (score, when.ToUnixTimeMilliseconds());
        }
    }

    /// <summary>The download the service must give: "name|score|unixSeconds" lines, higher score first, then the earlier reach.</summary>
    public List<string> Lines() => _best
        .OrderByDescending(e => e.Value.Score)
        .ThenBy(e => e.Value.Milliseconds)
        .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Key}|{e.Value.Score}|{e.Value.Milliseconds / 1000}"))
        .ToList();

    /// <summary>The name as it arrives after the game's escaping: its UTF-8, where a lone surrogate has become U+FFFD.</summary>
    public static string AsSent(string name) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(name));

    /// <summary>A received name in the form the board keeps it (the shared name rule's normal form).</summary>
    public static string Normal(string name) => Quorvane.Names.PlayerNameRule.Normalize(name);

    /// <summary>A normal form the shared name rule takes.</summary>
    public static bool IsStorable(string name) => Quorvane.Names.PlayerNameRule.Problem(name) is null;

    /// <summary>A score segment the service takes: 1 to 10 ASCII digits that fit a 32-bit integer.</summary>
    public static bool TryScore(string text, out int score)
    {
        score = 0;
        return text.Length is >= 1 and <= 10 && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score);
    }

    /// <summary>Reads a path segment as the game's escaping writes one: '+' a space, "%xx" a byte, the bytes UTF-8.</summary>
    public static bool TryDecode(byte[] segment, out string name)
    {
        name = "";
        var bytes = new List<byte>(segment.Length);
        for (var i = 0; i < segment.Length; i++)
        {
            switch (segment[i])
            {
                case (byte)'+':
                    bytes.Add((byte)' ');
                    break;
                case (byte)'%' when i + 2 < segment.Length && byte.TryParse(Encoding.ASCII.GetString(segment, i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b):
                    bytes.Add(b);
                    i += 2;
                    break;
                case (byte)'%':
                    return false;
                default:
                    bytes.Add(segment[i]);
                    break;
            }
        }

        try
        {
            name = StrictUtf8.GetString(bytes.ToArray());
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }
}
