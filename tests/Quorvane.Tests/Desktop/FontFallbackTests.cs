using Quorvane.App.Desktop;
using Quorvane.Engine.Logging;

namespace Quorvane.Tests.Desktop;

/// <summary>Letters the main font lacks: which system font draws them, found through fontconfig and the fonts' own character maps.</summary>
public sealed class FontFallbackTests
{
    private const string Sans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string SansBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Fact]
    public void The_fallback_order_keeps_fontconfig_s_order_and_only_files_raylib_can_read_once_each()
    {
        var answer = "/f/Noto.ttf\n/f/misc/6x13.pcf.gz\n/f/Cjk.ttc\n /f/Symbols.otf \n/f/Noto.ttf\n/f/Gone.ttf\n";

        var files = FontLocator.FindFallbacks(() => answer, f => f != "/f/Gone.ttf");

        Assert.Equal(["/f/Noto.ttf", "/f/Symbols.otf"], files);
        Assert.Empty(FontLocator.FindFallbacks(() => null, _ => true));
    }

    [Fact]
    public void A_letter_goes_to_the_main_font_when_it_has_it_else_to_the_first_fallback_that_does_else_to_a_box()
    {
        if (!File.Exists(Sans) || !File.Exists(SansBold)) Assert.Skip("DejaVu Sans is not installed (Debian: fonts-dejavu-core).");
        // A fallback that lacks everything but Latin comes first: it must be passed over for letters it has no glyph of.
        var latinOnly = FontLocator.FindFallbacks().FirstOrDefault(f => f.Contains("NimbusSans-Regular", StringComparison.Ordinal));
        var fallbacks = new List<string>();
        if (latinOnly is not null) fallbacks.Add(latinOnly);
        fallbacks.Add(Sans);
        using var fonts = new FontLibrary(new MemoryLog(), Sans, SansBold, fallbacks);

        Assert.Equal(0, fonts.GlyphFace(bold: false, 'A'));
        Assert.Equal(1, fonts.GlyphFace(bold: true, 'é'));
        // Cyrillic is in DejaVu Sans itself.
        Assert.Equal(0, fonts.GlyphFace(bold: false, 'Д'));
        Assert.Equal(1, fonts.GlyphFace(bold: true, 'Д'));
        // A private-use letter is in no font: a box.
        Assert.Equal(FontLibrary.Missing, fonts.GlyphFace(bold: false, 0xE123));
    }

    [Fact]
    public void Letters_of_other_scripts_come_from_a_system_font_that_has_them_when_fontconfig_knows_one()
    {
        if (!File.Exists(Sans)) Assert.Skip("DejaVu Sans is not installed (Debian: fonts-dejavu-core).");
        var fallbacks = FontLocator.FindFallbacks();
        using var coverage = new GlyphCoverage();
        var cjk = fallbacks.FirstOrDefault(f => coverage.Covers(f, '李'));
        if (cjk is null) Assert.Skip("No font of this machine has Chinese letters.");
        using var fonts = new FontLibrary(new MemoryLog(), Sans, null, fallbacks);

        var face = fonts.GlyphFace(bold: false, '李');

        Assert.True(face >= 2, $"face {face}");
        Assert.False(coverage.Covers(Sans, '李'));
        // Asked again, the answer is remembered and the same.
        Assert.Equal(face, fonts.GlyphFace(bold: false, '李'));
    }
}
