using System.Security.Cryptography;
using System.Text;

namespace Quorvane.Leaderboard.Web;

/// <summary>Checks the read and write codes of a request in constant time.</summary>
internal sealed class AccessCodes(LeaderboardSettings settings)
{
    private readonly byte[] _read = Encoding.UTF8.GetBytes(settings.ReadCode);
    private readonly byte[] _write = Encoding.UTF8.GetBytes(settings.WriteCode);

    public bool IsReadCode(string? candidate) => Matches(candidate, _read);

    public bool IsWriteCode(string? candidate) => Matches(candidate, _write);

    // Comparing every byte whatever the first mismatch keeps response times from hinting at the code.
    private static bool Matches(string? candidate, byte[] expected) =>
        candidate is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(candidate), expected);
}
