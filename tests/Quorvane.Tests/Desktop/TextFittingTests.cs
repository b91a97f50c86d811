using Quorvane.App.Desktop;

namespace Quorvane.Tests.Desktop;

public sealed class TextFittingTests
{
    /// <summary>Every glyph is 10 pixels wide and the ellipsis 8, so widths read as character counts.</summary>
    private readonly struct Monospace : IGlyphAdvance
    {
        public float Advance(int codepoint) => codepoint == TextFitting.Ellipsis ? 8f : 10f;
    }

    private static (string Shown, float Width) Fit(string text, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.Lines(text, wrap: false, width, new Monospace(), lines);
        var line = Assert.Single(lines);
        var kept = TextFitting.EllipsisLength(text, line, width, new Monospace(), out var shown);
        return (kept < line.Length ? text.Substring(line.Start, kept) + "\u2026" : text, shown);
    }

    [Theory]
    // Fits as it is, exactly at the edge too: no ellipsis.
    [InlineData("ABCDE", 50, "ABCDE", 50)]
    [InlineData("ABC", 100, "ABC", 30)]
    // Cut at the last letter that leaves room for the ellipsis.
    [InlineData("ABCDEFGHIJ", 50, "ABCD\u2026", 48)]
    // Spaces before the ellipsis go with the cut.
    [InlineData("AB   CDEFGH", 50, "AB\u2026", 28)]
    // A box narrower than one letter and the ellipsis keeps the ellipsis alone.
    [InlineData("ABCDEFGHIJ", 12, "\u2026", 8)]
    public void A_line_wider_than_its_box_ends_in_an_ellipsis_inside_the_box(string text, float width, string expected, float expectedWidth)
    {
        var (shown, shownWidth) = Fit(text, width);

        Assert.Equal(expected, shown);
        Assert.Equal(expectedWidth, shownWidth, 3);
        Assert.True(shownWidth <= width || shown == "\u2026");
    }

    [Fact]
    public void A_cut_never_splits_a_letter_made_of_two_utf16_units()
    {
        // Each emoji is one glyph of 10 pixels but two characters of the string.
        var (shown, width) = Fit("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", 40);

        Assert.Equal("\U0001F600\U0001F600\U0001F600\u2026", shown);
        Assert.Equal(38, width, 3);
    }

    [Theory]
    [InlineData(130, 300, 420, 130)]
    [InlineData(130, 630, 420, 86.667)]
    [InlineData(54, 0, 350, 54)]
    public void A_shrinking_line_gets_the_size_at_which_it_is_as_wide_as_its_box(float size, float width, float box, float expected) =>
        Assert.Equal(expected, TextFitting.ShrunkSize(size, width, box), 3);
}
