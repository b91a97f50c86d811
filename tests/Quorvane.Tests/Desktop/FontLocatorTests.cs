/*
 * Checks how FontLocator.Find picks a font file, with two delegates standing in for the system:
 * one answers a fontconfig pattern, the other says whether a file exists. Find tries the patterns,
 * then the usual system paths, and returns null when both fail. The last tests turn to
 * FontLibrary, for the atlas a text size uses and the letters the atlases hold.
 */
using Quorvane.App.Desktop;

namespace Quorvane.Tests.Desktop;

public sealed class FontLocatorTests
{
    private const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Fact]
    public void Fontconfigs_answer_is_used_when_it_is_a_truetype_file_that_exists()
    {
        var asked = new List<string>();

        // The answer ends in a newline that must be gone from the result. A single noted pattern
        // shows that the first usable answer ends the search.
        var file = FontLocator.Find(bold: true, pattern => { asked.Add(pattern); return Bold + "\n"; }, f => f == Bold);

        Assert.Equal(Bold, file);
        Assert.Equal(["DejaVu Sans:bold"], asked);
    }

    [Fact]
    public void Bitmap_fonts_and_missing_files_are_passed_over_for_the_next_pattern()
    {
        // The first answer exists but is a bitmap font, the second has a usable ending but does
        // not exist, and the third passes both checks. A fourth question would throw on the empty
        // queue.
        var answers = new Queue<string?>(["/usr/share/fonts/misc/6x13.pcf.gz", "/gone/Liberation.ttf", "/fonts/Sans.otf"]);

        var file = FontLocator.Find(bold: false, _ => answers.Dequeue(), f => f is "/usr/share/fonts/misc/6x13.pcf.gz" or "/fonts/Sans.otf");

        Assert.Equal("/fonts/Sans.otf", file);
    }

    [Fact]
    public void Without_fontconfig_the_usual_system_files_are_tried()
    {
        var file = FontLocator.Find(bold: false, _ => null, f => f == "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");

        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", file);
    }

    [Fact]
    public void No_font_at_all_means_the_built_in_font() => Assert.Null(FontLocator.Find(bold: true, _ => null, _ => false));

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(16f, 0)]
    [InlineData(16.5f, 1)]
    [InlineData(48f, 3)]
    [InlineData(100f, 6)]
    [InlineData(400f, 6)]
    public void Texts_use_the_smallest_atlas_at_or_above_their_size(float size, int slot) => Assert.Equal(slot, FontLibrary.Slot(size));

    [Fact]
    public void The_atlases_hold_every_printable_latin_1_letter_and_the_games_symbols()
    {
        var codepoints = FontLibrary.Codepoints.ToHashSet();

        foreach (var c in "AZaz09 !~éÜß×…★") Assert.Contains((int)c, codepoints);
        Assert.DoesNotContain(0x7F, codepoints);
        // The set drops repeats, so equal counts prove that no codepoint is listed twice.
        Assert.Equal(codepoints.Count, FontLibrary.Codepoints.Length);
    }
}
