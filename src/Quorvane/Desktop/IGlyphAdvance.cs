namespace Quorvane.App.Desktop;

/// <summary>How far the pen moves after a glyph, in pixels at the size being laid out.</summary>
internal interface IGlyphAdvance
{
    /// <summary>The advance of one codepoint, spacing included.</summary>
    float Advance(int codepoint);
}
