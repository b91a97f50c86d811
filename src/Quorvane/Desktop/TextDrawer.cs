using System.Numerics;
using System.Text;
using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>Draws wrapped, aligned text in a rectangle of screen pixels with the game's fonts, allocating nothing per frame.</summary>
internal sealed class TextDrawer(FontLibrary fonts, TextFitCheck? check = null)
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly List<TextLine> _lines = [];

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="box"/>: <paramref name="alignX"/> 0 left, 0.5 centre, 1 right;
    /// <paramref name="alignFromTop"/> 0 top, 0.5 middle, 1 bottom. Returns the end of the last line (for a caret).
    /// </summary>
    public Vector2 Draw(string text, Rectangle box, float pixelSize, bool bold, bool wrap, float alignX, float alignFromTop, Color color) =>
        Draw(text, box, pixelSize, bold, wrap, alignX, alignFromTop, color, TextStyle.Plain);

    /// <summary>Draws as above, fitting a line that does not wrap as <paramref name="style"/> says and rimming its letters.</summary>
    public Vector2 Draw(string text, Rectangle box, float pixelSize, bool bold, bool wrap, float alignX, float alignFromTop, Color color, TextStyle style)
    {
        if (!(pixelSize > 0.5f)) return new Vector2(box.X, box.Y);
        var (font, size) = fonts.Get(bold, pixelSize);
        var advance = new FontAdvance(font, size);
        TextLayout.Lines(text, wrap, box.Width, advance, _lines);
        if (!wrap && style.Fit == TextFit.Shrink && _lines.Count > 0)
        {
            var widest = 0f;
            foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
            var shrunk = TextFitting.ShrunkSize(pixelSize, widest, box.Width);
            if (shrunk < pixelSize)
            {
                (font, size) = fonts.Get(bold, shrunk);
                advance = new FontAdvance(font, size);
                TextLayout.Lines(text, wrap, box.Width, advance, _lines);
            }
        }
        var lineHeight = size * LineSpacing;
        if (check is not null && color.A > 0) check.Inspect(text, box, size, lineHeight, wrap, style.Fit, _lines);
        var y = box.Y + (box.Height - lineHeight * _lines.Count) * alignFromTop + (lineHeight - size) / 2;
        var end = new Vector2(box.X + box.Width * alignX, y);
        var rim = style.HasOutline ? MathF.Max(1f, MathF.Round(style.OutlineWidth)) : 0f;
        foreach (var line in _lines)
        {
            var length = line.Length;
            var width = line.Width;
            var cut = !wrap && style.Fit == TextFit.Ellipsis
                && (length = TextFitting.EllipsisLength(text, line, box.Width, advance, out width)) < line.Length;
            var x = box.X + (box.Width - width) * alignX;
            // Whole pixels keep the glyphs sharp.
            var pen = new Vector2(MathF.Round(x), MathF.Round(y));
            for (var i = line.Start; i < line.Start + length;)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i, line.Start + length - i), out var rune, out var used);
                i += Math.Max(1, used);
                if (rune.Value != ' ' && color.A > 0) DrawGlyph(font, rune.Value, pen, size, color, rim, style.Outline);
                pen.X += advance.Advance(rune.Value);
            }
            if (cut && color.A > 0)
            {
                DrawGlyph(font, TextFitting.Ellipsis, pen, size, color, rim, style.Outline);
                pen.X += advance.Advance(TextFitting.Ellipsis);
            }
            end = new Vector2(pen.X, pen.Y);
            y += lineHeight;
        }
        return end;
    }

    // The rim is the glyph drawn in the rim's colour at eight offsets around it, then the glyph on top.
    private static void DrawGlyph(Font font, int codepoint, Vector2 pen, float size, Color color, float rim, Color rimColor)
    {
        if (rim > 0)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx != 0 || dy != 0) Raylib.DrawTextCodepoint(font, codepoint, pen + new Vector2(dx * rim, dy * rim), size, rimColor);
                }
            }
        }
        Raylib.DrawTextCodepoint(font, codepoint, pen, size, color);
    }

    /// <summary>Glyph advances of a raylib font at a size; the built-in bitmap font gets raylib's own letter spacing.</summary>
    private readonly unsafe struct FontAdvance(Font font, float size) : IGlyphAdvance
    {
        private readonly float _scale = font.BaseSize > 0 ? size / font.BaseSize : 1f;
        private readonly float _spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

        public float Advance(int codepoint)
        {
            var index = Raylib.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
            return advance * _scale + _spacing;
        }
    }
}
