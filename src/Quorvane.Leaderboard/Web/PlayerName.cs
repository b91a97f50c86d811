using Quorvane.Names;

namespace Quorvane.Leaderboard.Web;

/// <summary>The rules a name must meet to go on a board: the player-name rule the game's name entry uses.</summary>
internal static class PlayerName
{
    /// <summary>Most characters (Unicode scalar values, so an emoji counts once) in a name.</summary>
    public const int MaxLength = PlayerNameRule.MaxLength;

    /// <summary>The name a board keeps for a received one: its normal form, so look-alike spellings are one name.</summary>
    public static string Normalize(string name) => PlayerNameRule.Normalize(name);

    /// <summary>Why the normal form cannot be stored, or null when it can.</summary>
    public static string? Problem(string name) => PlayerNameRule.Problem(name);
}
