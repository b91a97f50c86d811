using System.Text;

namespace Quorvane.Leaderboard.Web;

/// <summary>The rules a name must meet to go on a board.</summary>
internal static class PlayerName
{
    /// <summary>Most characters (Unicode scalar values, so an emoji counts once) in a name.</summary>
    public const int MaxLength = 32;

    /// <summary>Why the name cannot be stored, or null when it can.</summary>
    public static string? Problem(string name)
    {
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            // '|' and line breaks would split the downloaded table; control characters garble it.
            if (Rune.IsControl(rune) || rune.Value is '|' or 0x2028 or 0x2029)
            {
                return "The name must not contain '|', line breaks or control characters.";
            }

            length++;
        }

        return length is 0 or > MaxLength ? $"The name must be 1 to {MaxLength} characters long." : null;
    }
}
