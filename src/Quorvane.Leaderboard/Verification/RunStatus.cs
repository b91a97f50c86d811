using System.Globalization;

namespace Quorvane.Leaderboard.Verification;

/// <summary>The status texts a client polls for: "pending", "verified N", "unverified N", "refused reason".</summary>
internal static class RunStatus
{
    public const string Pending = "pending";

    public static string Ranked(bool verified, int score) =>
        (verified ? "verified " : "unverified ") + score.ToString(CultureInfo.InvariantCulture);

    // One line, whatever a reason quotes from a hostile file.
    public static string Refused(string reason) => "refused " + reason.ReplaceLineEndings(" ");
}
