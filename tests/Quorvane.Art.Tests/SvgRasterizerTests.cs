/*
 * Pins the rasterizer's output pixel by pixel, along with its size arithmetic and argument checks.
 * Tiny drawings are rendered so that cell borders fall on pixel borders, which allows exact colour
 * comparison without edge smoothing. The quadrants fixture recurs: red and green on top, blue and
 * an empty cell below, with pixel (0, 0) at the top left.
 */
namespace Quorvane.Art.Tests;

public sealed class SvgRasterizerTests
{
    [Fact]
    public void TwoByTwoFixtureGivesExactCellColours()
    {
        RgbaImage image = SvgRasterizer.Render(Fixtures.Read("quadrants.svg"), 2, 2, "quadrants.svg");

        Assert.Equal(new Rgba8(255, 0, 0, 255), image.GetPixel(0, 0));
        Assert.Equal(new Rgba8(0, 255, 0, 255), image.GetPixel(1, 0));
        Assert.Equal(new Rgba8(0, 0, 255, 255), image.GetPixel(0, 1));
        Assert.Equal(new Rgba8(0, 0, 0, 0), image.GetPixel(1, 1));
    }

    /// <summary>
    /// At 4x4 each cell covers 2x2 pixels, so halving the coordinates gives the cell: pixel (1, 2)
    /// belongs to cell (0, 1), which is blue.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 255, 0, 0, 255)]
    [InlineData(1, 1, 255, 0, 0, 255)]
    [InlineData(3, 0, 0, 255, 0, 255)]
    [InlineData(1, 2, 0, 0, 255, 255)]
    [InlineData(0, 3, 0, 0, 255, 255)]
    [InlineData(3, 3, 0, 0, 0, 0)]
    public void ScalingUpKeepsEachCellInItsQuarter(int x, int y, byte r, byte g, byte b, byte a)
    {
        RgbaImage image = SvgRasterizer.Render(Fixtures.Read("quadrants.svg"), 4, 4, "quadrants.svg");

        Assert.Equal(new Rgba8(r, g, b, a), image.GetPixel(x, y));
    }

    [Fact]
    public void HalfTransparentPixelsComeOutStraightNotPremultiplied()
    {
        RgbaImage image = SvgRasterizer.Render(Fixtures.Read("half_transparent.svg"), 2, 1, "half_transparent.svg");

        Rgba8 red = image.GetPixel(0, 0);
        Rgba8 mid = image.GetPixel(1, 0);

        // Premultiplied output would halve the colour bytes too (red 128, mid 26/51/102).
        Assert.InRange(red.A, 127, 128);
        Assert.Equal(255, red.R);
        Assert.Equal(0, red.G);
        Assert.InRange(mid.A, 127, 128);
        // One step of slack is left because converting back from premultiplied bytes loses
        // precision: 51 at alpha 128 is stored as 26, and 26 x 255 / 128 is about 51.8.
        Assert.InRange(mid.R, 0x33 - 1, 0x33 + 1);
        Assert.InRange(mid.G, 0x66 - 1, 0x66 + 1);
        Assert.InRange(mid.B, 0xCC - 1, 0xCC + 1);
    }

    [Fact]
    public void ViewBoxIsStretchedOverTheRequestedSize()
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 2 1">
              <rect x="0" y="0" width="1" height="1" fill="#FF0000"/>
              <rect x="1" y="0" width="1" height="1" fill="#0000FF"/>
            </svg>
            """;

        // The 2x1 view box has to fill a 2x3 image, each axis scaled on its own. A fit that kept
        // the proportions would cover one row and leave two transparent, which is why the loop
        // checks each row.
        RgbaImage image = SvgRasterizer.Render(svg, 2, 3);

        for (int y = 0; y < 3; y++)
        {
            Assert.Equal(new Rgba8(255, 0, 0, 255), image.GetPixel(0, y));
            Assert.Equal(new Rgba8(0, 0, 255, 255), image.GetPixel(1, y));
        }
    }

    [Fact]
    public void ViewBoxWithAnOffsetOriginIsDrawnFromItsCorner()
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="-10 -10 20 20">
              <rect x="-10" y="-10" width="10" height="20" fill="#00FF00"/>
            </svg>
            """;

        // The rect lies wholly at negative x, so drawing from (0, 0) instead of the view box
        // corner would leave it off the image.
        RgbaImage image = SvgRasterizer.Render(svg, 2, 2);

        Assert.Equal(new Rgba8(0, 255, 0, 255), image.GetPixel(0, 1));
        Assert.Equal(new Rgba8(0, 0, 0, 0), image.GetPixel(1, 0));
    }

    [Fact]
    public void MeasureViewBoxReportsUserUnits()
    {
        (float width, float height) = SvgRasterizer.MeasureViewBox(Fixtures.Read("half_transparent.svg"));

        Assert.Equal(2f, width);
        Assert.Equal(1f, height);
    }

    /// <summary>
    /// The last row is built from MaxSide, so it follows the limit if that changes.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-4, 4)]
    [InlineData(SvgRasterizer.MaxSide + 1, 1)]
    public void ImpossibleSizesAreRefused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SvgRasterizer.Render(Fixtures.Read("quadrants.svg"), width, height));
    }

    /// <summary>
    /// Fractions round up: 0.92 x 1080 / 5.5 is about 180.65 and becomes 181, and 0.01 still gives
    /// one pixel. The first row guards the opposite case: 1.2f is stored slightly above 1.2, and a
    /// bare ceiling would turn 120 into 121.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.5f, 100f, 120, 50)]
    [InlineData(0.92f, 1.22f, 1080f / 5.5f, 181, 240)]
    [InlineData(0.3f, 1.5f, 1f, 1, 2)]
    [InlineData(0.001f, 0.001f, 10f, 1, 1)]
    public void PixelSizeRoundsUpToWholePixels(float w, float h, float ppu, int expectedW, int expectedH)
    {
        Assert.Equal((expectedW, expectedH), SvgRasterizer.PixelSize(w, h, ppu));
    }

    /// <summary>
    /// NaN needs its own row because it compares false with everything, so a check for "&lt;= 0"
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 100f)]
    [InlineData(1f, -1f, 100f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 100f)]
    [InlineData(1f, 1f, float.PositiveInfinity)]
    public void PixelSizeRefusesNonPositiveSizes(float w, float h, float ppu)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SvgRasterizer.PixelSize(w, h, ppu));
    }

    [Fact]
    public void RenderAtScaleUsesWorldSizeTimesPixelsPerUnit()
    {
        // 0.5 units x 8 pixels per unit gives 4 pixels a side, and pixel (3, 0) then falls in the
        // green top-right cell.
        RgbaImage image = SvgRasterizer.RenderAtScale(Fixtures.Read("quadrants.svg"), 0.5f, 0.5f, 8f);

        Assert.Equal((4, 4), (image.Width, image.Height));
        Assert.Equal(new Rgba8(0, 255, 0, 255), image.GetPixel(3, 0));
    }
}
