using Quorvane.App.Desktop;

namespace Quorvane.Tests.Desktop;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph is 10 pixels wide, so widths read as character counts.</summary>
    private readonly struct Monospace : IGlyphAdvance
    {
        public float Advance(int codepoint) => 10f;
    }

    private static string[] Lines(string text, bool wrap, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.Lines(text, wrap, width, new Monospace(), lines);
        foreach (var line in lines) Assert.Equal(line.Length * 10f, line.Width, 3);
        return [.. lines.Select(l => text.Substring(l.Start, l.Length))];
    }

    [Theory]
    [InlineData("Best score", 1000, new[] { "Best score" })]
    [InlineData("Tap to fire and climb", 100, new[] { "Tap to", "fire and", "climb" })]
    // A line may fill the width exactly.
    [InlineData("abcde fghij", 50, new[] { "abcde", "fghij" })]
    // Several spaces at a break go with it.
    [InlineData("abc    def", 50, new[] { "abc", "def" })]
    // A word longer than the line is broken between letters.
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    // Line breaks are kept, empty lines too.
    [InlineData("one\n\ntwo", 1000, new[] { "one", "", "two" })]
    [InlineData("", 100, new[] { "" })]
    public void Wrapped_text_breaks_at_the_last_space_that_fits(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, wrap: true, width));

    [Fact]
    public void Without_wrapping_only_line_breaks_split_the_text() =>
        Assert.Equal(["a long line that overflows", "next"], Lines("a long line that overflows\nnext", wrap: false, 50));

    [Fact]
    public void Letters_outside_the_basic_plane_count_once() =>
        Assert.Equal(30f, TextLayout.Width("a\U0001F600b", 0, 4, new Monospace()));
}
