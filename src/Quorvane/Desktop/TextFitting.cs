using System.Text;

namespace Quorvane.App.Desktop;

/// <summary>Making a line fit its box: where to cut it for an ellipsis, and how far to shrink it.</summary>
internal static class TextFitting
{
    /// <summary>The ellipsis drawn after a cut line.</summary>
    public const int Ellipsis = 0x2026;

    /// <summary>
    /// How many characters of <paramref name="line"/> to keep so that they and "…" fit in <paramref name="maxWidth"/>;
    /// the whole length when the line fits as it is. Never splits a surrogate pair; spaces before the ellipsis go.
    /// </summary>
    public static int EllipsisLength<TAdvance>(string text, TextLine line, float maxWidth, TAdvance advance, out float width)
        where TAdvance : IGlyphAdvance
    {
        width = line.Width;
        if (line.Width <= maxWidth + 0.5f) return line.Length;
        var room = maxWidth - advance.Advance(Ellipsis);
        var kept = 0;
        var keptWidth = 0f;
        var end = line.Start + line.Length;
        for (var i = line.Start; i < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var used);
            var w = advance.Advance(rune.Value);
            if (keptWidth + w > room) break;
            keptWidth += w;
            i += Math.Max(1, used);
            kept = i - line.Start;
        }
        while (kept > 0 && text[line.Start + kept - 1] == ' ')
        {
            kept--;
            keptWidth -= advance.Advance(' ');
        }
        width = keptWidth + advance.Advance(Ellipsis);
        return kept;
    }

    /// <summary>The letter height at which a line <paramref name="width"/> wide at <paramref name="size"/> fits <paramref name="maxWidth"/>.</summary>
    public static float ShrunkSize(float size, float width, float maxWidth) =>
        width <= maxWidth || width <= 0 ? size : size * maxWidth / width;
}
