using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Quorvane.Leaderboard.Web;

/// <summary>Reads the name and score of an upload from the request exactly as the game escaped them.</summary>
/// <remarks>
/// The game writes a space as '+' and a real plus as "%2b", a distinction the server's own path
/// decoding loses, so the name is decoded here from the raw request target.
/// </remarks>
internal static class UploadPath
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Four UTF-8 bytes per character, each escaped as three characters; twice that leaves room for the white space
    // and compatibility spellings that normalising takes out.
    private const int MaxRawNameLength = PlayerName.MaxLength * 4 * 3 * 2;

    /// <summary>The upload's name and score, or the reason it is refused.</summary>
    public static UploadRequest Parse(HttpContext context, string? tail)
    {
        // Routing leaves "%2F" encoded, so every slash in the tail is a real segment break.
        if (tail is null || tail.AsSpan().Count('/') != 1)
        {
            return UploadRequest.Refused("An upload looks like .../add/{name}/{score}.");
        }

        var path = RequestTarget.RawPath(context);
        var last = path.LastIndexOf('/');
        var previous = last > 0 ? path.LastIndexOf('/', last - 1) : -1;
        if (previous < 0)
        {
            return UploadRequest.Refused("An upload looks like .../add/{name}/{score}.");
        }

        if (!TryDecodeName(path[(previous + 1)..last], out var name, out var problem))
        {
            return UploadRequest.Refused(problem);
        }

        name = PlayerName.Normalize(name);
        if (PlayerName.Problem(name) is { } nameProblem)
        {
            return UploadRequest.Refused(nameProblem);
        }

        var scoreText = path[(last + 1)..];
        if (scoreText.Length is 0 or > 10
            || !scoreText.All(char.IsAsciiDigit)
            || !int.TryParse(scoreText, NumberStyles.None, CultureInfo.InvariantCulture, out var score))
        {
            return UploadRequest.Refused($"The score must be a whole number from 0 to {int.MaxValue}.");
        }

        return UploadRequest.Accepted(name, score);
    }

    private static bool TryDecodeName(string raw, out string name, [NotNullWhen(false)] out string? problem)
    {
        name = "";
        problem = null;
        if (raw.Length > MaxRawNameLength)
        {
            problem = $"The name must be 1 to {PlayerName.MaxLength} characters long.";
            return false;
        }

        var bytes = new List<byte>(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (c == '+')
            {
                bytes.Add((byte)' ');
            }
            else if (c == '%')
            {
                if (i + 2 >= raw.Length || !byte.TryParse(raw.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
                {
                    problem = "The name holds a '%' that is not followed by two hexadecimal digits.";
                    return false;
                }

                bytes.Add(b);
                i += 2;
            }
            else if (c < 0x80)
            {
                bytes.Add((byte)c);
            }
            else
            {
                problem = "Characters outside ASCII must be sent %-escaped.";
                return false;
            }
        }

        try
        {
            name = StrictUtf8.GetString(bytes.ToArray());
            return true;
        }
        catch (DecoderFallbackException)
        {
            problem = "The name is not valid UTF-8.";
            return false;
        }
    }
}
