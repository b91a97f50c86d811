/*
 * Splits a string into lines held as a start, a length and a measured width, so no substrings are
 * made. Lines cuts at each '\n' and either measures the paragraph whole with Width or hands it to
 * WrapParagraph. Both walk the text rune by rune, so a surrogate pair is measured as one glyph and
 * stays on one line. Nothing is kept between calls; the result is in the caller's list.
 */
using System.Text;

namespace Quorvane.App.Desktop;

/// <summary>Breaks text into lines: at '\n' always, and with wrapping on at the last space that keeps a line within the width (a word wider than the line is broken between letters).</summary>
internal static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> (cleared first); spaces at a wrap are dropped from both lines.</summary>
    public static void Lines<TAdvance>(string text, bool wrap, float maxWidth, TAdvance advance, List<TextLine> lines)
        where TAdvance : IGlyphAdvance
    {
        lines.Clear();
        var lineStart = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', lineStart);
            var end = newline < 0 ? text.Length : newline;
            // A width of zero or less turns wrapping off for the paragraph.
            if (wrap && maxWidth > 0) WrapParagraph(text, lineStart, end, maxWidth, advance, lines);
            else lines.Add(new TextLine(lineStart, end - lineStart, Width(text, lineStart, end, advance)));
            // Tested after the add, so empty text gives one empty line and "a\n" gives two.
            if (newline < 0) return;
            lineStart = newline + 1;
        }
    }

    /// <summary>The width of text[start..end) on one line.</summary>
    public static float Width<TAdvance>(string text, int start, int end, TAdvance advance) where TAdvance : IGlyphAdvance
    {
        var width = 0f;
        for (var i = start; i < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var used);
            width += advance.Advance(rune.Value);
            i += Math.Max(1, used);
        }
        return width;
    }

    private static void WrapParagraph<TAdvance>(string text, int start, int end, float maxWidth, TAdvance advance, List<TextLine> lines)
        where TAdvance : IGlyphAdvance
    {
        var lineStart = start;
        var lineWidth = 0f;
        var lastSpace = -1;
        var i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var used);
            used = Math.Max(1, used);
            var w = advance.Advance(rune.Value);
            // A space never starts a new line itself, even past maxWidth; the trims below remove
            // it.
            if (rune.Value == ' ')
            {
                lastSpace = i;
            }
            else if (lineWidth + w > maxWidth && i > lineStart)
            {
                // With glyphs 10 wide and maxWidth 40, "aa bb" overflows at the last b: "aa" is
                // added with width 20 and the next line starts at index 3.
                if (lastSpace >= lineStart)
                {
                    var lineEnd = lastSpace;
                    while (lineEnd > lineStart && text[lineEnd - 1] == ' ') lineEnd--;
                    lines.Add(new TextLine(lineStart, lineEnd - lineStart, Width(text, lineStart, lineEnd, advance)));
                    lineStart = SkipSpaces(text, lastSpace, end);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                }
                lastSpace = -1;
                lineWidth = Width(text, lineStart, i, advance);
                // i stays put, so the same rune is tested again on the new line; the i > lineStart
                // test lets a rune wider than maxWidth stand alone instead of looping forever.
                continue;
            }
            lineWidth += w;
            i += used;
        }
        // An empty or all-space paragraph still adds one line of length 0.
        var trimmed = end;
        while (trimmed > lineStart && text[trimmed - 1] == ' ') trimmed--;
        lines.Add(new TextLine(lineStart, trimmed - lineStart, Width(text, lineStart, trimmed, advance)));
    }

    private static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ') i++;
        return i;
    }
}
