using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorvane.Leaderboard.Verification;

/// <summary>
/// A run token as it travels: "seed.issuedMs.nonce[.yyyy-MM-dd].mac", ASCII and URL-safe; the mac is HMAC-SHA256 of
/// everything before it, base64url. The seed is the one the game must play; a daily token carries its UTC date.
/// </summary>
internal sealed record RunToken(int Seed, long IssuedMs, string Nonce, DateOnly? Daily)
{
    /// <summary>Longer text is no token this service made.</summary>
    public const int MaxLength = 128;

    private const string DateFormat = "yyyy-MM-dd";

    public DateTimeOffset Issued => DateTimeOffset.FromUnixTimeMilliseconds(IssuedMs);

    /// <summary>A token for <paramref name="seed"/> issued now, with a fresh nonce.</summary>
    public static RunToken New(int seed, DateTimeOffset now, DateOnly? daily) =>
        new(seed, now.ToUnixTimeMilliseconds(), Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16)), daily);

    /// <summary>The token's text, signed with <paramref name="key"/>.</summary>
    public string Sign(byte[] key)
    {
        var body = Body();
        return body + "." + Mac(key, body);
    }

    /// <summary>Reads a token and checks its signature; null with <paramref name="problem"/> when it is not one this key signed.</summary>
    public static RunToken? Verify(string text, byte[] key, out string problem)
    {
        problem = "the run token is not one this service issued";
        if (text.Length > MaxLength || !text.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return null;
        var cut = text.LastIndexOf('.');
        if (cut < 0) return null;
        var body = text[..cut];
        var expected = Encoding.ASCII.GetBytes(Mac(key, body));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(text[(cut + 1)..]))) return null;
        var parts = body.Split('.');
        if (parts.Length is not (3 or 4)
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var issued)
            || parts[2].Length == 0)
            return null;
        DateOnly? daily = null;
        if (parts.Length == 4)
        {
            if (!DateOnly.TryParseExact(parts[3], DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return null;
            daily = date;
        }

        problem = "";
        return new RunToken(seed, issued, parts[2], daily);
    }

    private string Body()
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{Seed}.{IssuedMs}.{Nonce}");
        return Daily is { } date ? text + "." + date.ToString(DateFormat, CultureInfo.InvariantCulture) : text;
    }

    private static string Mac(byte[] key, string body) => Base64Url.EncodeToString(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
}
