using System.Security.Cryptography;
using System.Text;

namespace Quorvane.Leaderboard.Web;

/// <summary>Checks the read and write codes of a request in constant time.</summary>
internal sealed class AccessCodes(LeaderboardSettings settings)
{
    private readonly byte[] _read = Encoding.UTF8.GetBytes(settings.ReadCode);
    private readonly byte[] _write = Encoding.UTF8.GetBytes(settings.WriteCode);

    public bool IsReadCode(string? candidate) => candidate is not null && Matches(candidate, _read);

    public bool IsWriteCode(string? candidate) => candidate is not null && Matches(candidate, _write);

    /// <summary>The read code as a piece of a longer text (a request's path), compared without copying it out.</summary>
    public bool IsReadCode(ReadOnlySpan<char> candidate) => Matches(candidate, _read);

    // Comparing every byte whatever the first mismatch keeps response times from hinting at the code. Codes are
    // short (at most 128 characters); a longer candidate cannot match and is encoded on the heap like before.
    private static bool Matches(ReadOnlySpan<char> candidate, byte[] expected)
    {
        var length = Encoding.UTF8.GetByteCount(candidate);
        var bytes = length <= 512 ? stackalloc byte[length] : new byte[length];
        Encoding.UTF8.GetBytes(candidate, bytes);
        return CryptographicOperations.FixedTimeEquals(bytes, expected);
    }
}
