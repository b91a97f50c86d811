using SkiaSharp;

namespace Quorvane.Art.Tests;

public sealed class ContactSheetTests
{
    private const string LabelFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private static readonly Rgba8 Sky = new(0xBF, 0xE9, 0xFF, 255);
    private static readonly Rgba8 Night = new(0x0B, 0x07, 0x10, 255);

    // Also the artists' preview: the sheets land in the temp folder to be looked at after a test run.
    [Theory]
    [InlineData("sky")]
    [InlineData("night")]
    public void AllShippedSpritesFitOnOneSheetWithoutFailures(string backdrop)
    {
        var manifest = Fixtures.LoadManifest();
        var entries = manifest.Sprites.Values
            .Select(s => new SheetEntry(s.Name, Fixtures.ReadSprite(s.Name), s.Width, s.Height))
            .ToList();
        string path = Path.Combine(Path.GetTempPath(), $"quorvane-sprites-{backdrop}.png");

        ContactSheetResult sheet = ContactSheet.Render(entries, 8, 200, 160, backdrop == "sky" ? Sky : Night, LabelFont);
        PngFile.Write(sheet.Image, path);

        Assert.Empty(sheet.Failures);
        using SKBitmap decoded = SKBitmap.Decode(path);
        Assert.Equal((8 * 200, ((entries.Count + 7) / 8) * 200), (decoded.Width, decoded.Height));
    }

    [Fact]
    public void BrokenSpriteGetsAPlaceholderAndIsListedWhileTheOthersStillDraw()
    {
        var entries = new List<SheetEntry>
        {
            new("good", Fixtures.Read("quadrants.svg"), 1, 1),
            new("bad", "<svg", 1, 1),
        };

        ContactSheetResult sheet = ContactSheet.Render(entries, 2, 100, 50, Sky);

        SvgSpriteException failure = Assert.Single(sheet.Failures);
        Assert.Equal("bad", failure.SourceName);
        // The good sprite's red quarter is drawn in the first cell; the second cell shows the magenta cross at its centre.
        Assert.Equal(new Rgba8(255, 0, 0, 255), sheet.Image.GetPixel(40, 30));
        Assert.Equal(new Rgba8(255, 0, 255, 255), sheet.Image.GetPixel(150, 39));
    }
}
