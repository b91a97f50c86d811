using System.Globalization;
using System.Text;

namespace Quorvane.Game.Menus;

/// <summary>What the player's name may hold: at most 16 printable characters and never "|", which separates the leaderboard table's fields; an empty name is allowed.</summary>
public static class PlayerNameRules
{
    /// <summary>The most characters a name may hold.</summary>
    public const int MaxLength = 16;

    /// <summary>True for a character that may be typed into a name.</summary>
    /// <remarks>Halves of surrogate pairs are refused: the input checks each half on its own, so a lone half could slip in and break the upload's text.</remarks>
    public static bool Allows(char c) =>
        c != '|' && CharUnicodeInfo.GetUnicodeCategory(c) is not (
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned);

    /// <summary>The name with every character the rules refuse left out, cut to <see cref="MaxLength"/>.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, MaxLength));
        foreach (var c in name)
        {
            if (sb.Length == MaxLength) break;
            if (Allows(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
