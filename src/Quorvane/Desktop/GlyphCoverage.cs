using SkiaSharp;

namespace Quorvane.App.Desktop;

/// <summary>Which font files have a glyph for a codepoint, read from the files' own character maps and remembered.</summary>
internal sealed class GlyphCoverage : IDisposable
{
    private readonly Dictionary<string, SKFont?> _fonts = [];
    private readonly Dictionary<(string File, int Codepoint), bool> _answers = [];

    /// <summary>True when <paramref name="file"/> draws <paramref name="codepoint"/> with a glyph of its own; false for a file that cannot be read.</summary>
    public bool Covers(string file, int codepoint)
    {
        if (_answers.TryGetValue((file, codepoint), out var known)) return known;
        if (!_fonts.TryGetValue(file, out var font))
        {
            var typeface = SKTypeface.FromFile(file);
            font = typeface is null ? null : new SKFont(typeface);
            _fonts[file] = font;
        }
        var covers = font is not null && font.ContainsGlyph(codepoint);
        _answers[(file, codepoint)] = covers;
        return covers;
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            font?.Typeface.Dispose();
            font?.Dispose();
        }
        _fonts.Clear();
    }
}
