using System.Buffers;
using System.Globalization;
using System.Text;
using ICU4N.Text;

namespace Quorvane.Names;

/// <summary>What a player's name is, for the game's name entry and for the leaderboard service alike.</summary>
/// <remarks>
/// A name is compared and stored in its normal form: Unicode compatibility composition (NFKC, so full-width, ligature
/// and other look-alike spellings of one name become one), spaces (every space separator, the no-break and ideographic
/// ones too) trimmed at both ends and every run of them inside turned into one space. Tabs and line breaks are not
/// spaces: they stay, and the rule refuses them. A normal form is a name when it holds 1 to <see cref="MaxLength"/> characters (Unicode scalar
/// values, so an emoji counts once), at least one of them visible (a letter, digit, punctuation or symbol), and none
/// of: '|' (it separates the leaderboard table's fields), control characters, format characters (the invisible
/// joiners and the bidirectional overrides that could make a name look like another), line and paragraph separators,
/// private-use or unassigned characters, or a half of a surrogate pair.
/// </remarks>
public static class PlayerNameRule
{
    /// <summary>The most characters a name holds: what the game's name entry has always taken.</summary>
    public const int MaxLength = 16;

    private static Normalizer2 Nfkc => Normalizer2.NFKCInstance;

    /// <summary>The normal form of a typed or received name (see the remarks of <see cref="PlayerNameRule"/>); empty for null.</summary>
    public static string Normalize(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        // ASCII text is its own compatibility composition, and most names are ASCII: those never load the Unicode
        // data (some 25 ms on first use).
        var composed = Ascii.IsValid(name) || Nfkc.IsNormalized(name) ? name : Nfkc.Normalize(name);
        var sb = new StringBuilder(composed.Length);
        var pendingSpace = false;
        foreach (var rune in composed.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.SpaceSeparator)
            {
                pendingSpace = sb.Length > 0;
                continue;
            }
            if (pendingSpace) sb.Append(' ');
            pendingSpace = false;
            sb.Append(rune.ToString());
        }
        return sb.Length == composed.Length && sb.Equals(composed) ? composed : sb.ToString();
    }

    /// <summary>Why the normal form <paramref name="name"/> is not a name, or null when it is one.</summary>
    public static string? Problem(string name)
    {
        var length = 0;
        var visible = false;
        for (var i = 0; i < name.Length; i++)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != OperationStatus.Done)
            {
                return "The name holds half of a character.";
            }
            i += used - 1;
            if (rune.Value == '|' || IsRefused(Rune.GetUnicodeCategory(rune)))
            {
                return "The name must not contain '|', line breaks, control, format or invisible characters.";
            }
            visible |= IsVisible(Rune.GetUnicodeCategory(rune));
            length++;
        }
        if (length is 0 or > MaxLength) return $"The name must be 1 to {MaxLength} characters long.";
        return visible ? null : "The name needs at least one visible character.";
    }

    /// <summary>True when <paramref name="name"/> normalises to a name; <paramref name="normal"/> is the normal form either way.</summary>
    public static bool IsName(string? name, out string normal)
    {
        normal = Normalize(name);
        // Normalising reads a lone half of a surrogate pair as U+FFFD, which would pass: the raw text is checked for it.
        return !HasLoneSurrogate(name) && Problem(normal) is null;
    }

    private static bool HasLoneSurrogate(string? text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != System.Buffers.OperationStatus.Done) return true;
            rest = rest[used..];
        }
        return false;
    }

    /// <summary>True for a character that may be typed into a name entry that takes characters one at a time.</summary>
    /// <remarks>Halves of surrogate pairs are refused: such an entry checks each half on its own, so a lone half could slip in.</remarks>
    public static bool MayType(char c) =>
        c != '|' && !char.IsSurrogate(c) && !IsRefused(CharUnicodeInfo.GetUnicodeCategory(c));

    private static bool IsRefused(UnicodeCategory category) => category is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
        or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
        or UnicodeCategory.OtherNotAssigned;

    private static bool IsVisible(UnicodeCategory category) => category is
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
        or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
        or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber
        or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
        or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
        or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation
        or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol
        or UnicodeCategory.OtherSymbol;
}
