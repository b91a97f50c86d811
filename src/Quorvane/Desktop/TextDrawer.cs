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
        fonts.Prepare(text, bold);
        var (font, size) = fonts.Get(bold, pixelSize);
        var advance = new FontAdvance(fonts, bold, font, size);
        TextLayout.Lines(text, wrap, box.Width, advance, _lines);
        if (!wrap && style.Fit == TextFit.Shrink && _lines.Count > 0)
        {
            var widest = 0f;
            foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
            var shrunk = TextFitting.ShrunkSize(pixelSize, widest, box.Width);
            if (shrunk < pixelSize)
            {
                check?.Shrunk(text, box, pixelSize, shrunk);
                (font, size) = fonts.Get(bold, shrunk);
                advance = new FontAdvance(fonts, bold, font, size);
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
                if (rune.Value != ' ' && color.A > 0) DrawGlyph(advance, rune.Value, pen, color, rim, style.Outline);
                pen.X += advance.Advance(rune.Value);
            }
            if (cut && color.A > 0)
            {
                DrawGlyph(advance, TextFitting.Ellipsis, pen, color, rim, style.Outline);
                pen.X += advance.Advance(TextFitting.Ellipsis);
            }
            end = new Vector2(pen.X, pen.Y);
            y += lineHeight;
        }
        return end;
    }

    // The rim is the glyph drawn in the rim's colour at eight offsets around it, then the glyph on top.
    private static void DrawGlyph(in FontAdvance faces, int codepoint, Vector2 pen, Color color, float rim, Color rimColor)
    {
        if (!faces.TryFont(codepoint, out var font, out var size))
        {
            // A letter no font here has: a clean box of the letter's room, never a question mark.
            var side = size * 0.7f;
            var box = new Rectangle(pen.X + size * 0.08f, pen.Y + size * 0.18f, side * 0.72f, side);
            Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, size / 16f), color);
            return;
        }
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

    /// <summary>
    /// Glyph advances of the main font at a size, with letters it lacks taken from their fallback face; the built-in
    /// bitmap font gets raylib's own letter spacing.
    /// </summary>
    private readonly unsafe struct FontAdvance(FontLibrary fonts, bool bold, Font main, float size) : IGlyphAdvance
    {
        // The room of a letter no font has, as a share of the size.
        private const float MissingAdvance = 0.68f;

        private readonly float _spacing = main.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

        /// <summary>The font that draws <paramref name="codepoint"/> and the size to draw it at; false for a letter no font has.</summary>
        public bool TryFont(int codepoint, out Font font, out float drawSize)
        {
            drawSize = size;
            font = main;
            if (FontLibrary.IsBase(codepoint)) return true;
            var face = fonts.GlyphFace(bold, codepoint);
            if (face == FontLibrary.Missing) return false;
            (font, drawSize) = fonts.GetFace(face, size);
            return true;
        }

        public float Advance(int codepoint)
        {
            if (!TryFont(codepoint, out var font, out var drawSize)) return size * MissingAdvance;
            var index = Raylib.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
            var scale = font.BaseSize > 0 ? drawSize / font.BaseSize : 1f;
            return advance * scale + _spacing;
        }
    }
}
