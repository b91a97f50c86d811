/*
 * Checks that unusable SVG text ends in an SvgSpriteException carrying the name passed by the
 * caller, whether it is rendered or only measured. The table of broken documents covers empty
 * text, bad XML, a wrong root or namespace, a DTD and links that leave the document. A final test
 * guards the other side: links within the document must keep working.
 */
namespace Quorvane.Art.Tests;

public sealed class SvgErrorTests
{
    public static TheoryData<string, string> BrokenSvgs() => new()
    {
        { "", "empty" },
        { "   \n ", "empty" },
        { "this is not xml", "malformed XML" },
        { "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 1 1'><rect width='1' height='1'/>", "malformed XML" },
        { "<html xmlns='http://www.w3.org/1999/xhtml'><body/></html>", "root element is <html>" },
        { "<svg viewBox='0 0 1 1'><rect width='1' height='1'/></svg>", "SVG namespace" },
        { "<!DOCTYPE svg [<!ENTITY big 'xxxxxxxx'>]><svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 1 1'/>", "DTD" },
        { "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 1 1'><image href='file:///etc/hostname' width='1' height='1'/></svg>", "links to 'file:///etc/hostname'" },
        { "<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' viewBox='0 0 1 1'><use xlink:href='other.svg#a'/></svg>", "links to 'other.svg#a'" },
    };

    [Theory]
    [MemberData(nameof(BrokenSvgs))]
    public void BrokenSvgNamesTheFileAndTheReason(string svgText, string reasonFragment)
    {
        // The 4x4 size is valid, so the exception can only come from the text.
        var error = Assert.Throws<SvgSpriteException>(() => SvgRasterizer.Render(svgText, 4, 4, "broken.svg"));

        Assert.Equal("broken.svg", error.SourceName);
        Assert.Contains("broken.svg", error.Message);
        Assert.Contains(reasonFragment, error.Message);
    }

    [Fact]
    public void MeasuringABrokenSvgRaisesTheSameNamedError()
    {
        var error = Assert.Throws<SvgSpriteException>(() => SvgRasterizer.MeasureViewBox("<svg", "gun_broken.svg"));

        Assert.Equal("gun_broken.svg", error.SourceName);
    }

    [Fact]
    public void LinksToElementsInTheSameFileAreAllowed()
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1 1">
              <defs><rect id="cell" width="1" height="1"/></defs>
              <use href="#cell" fill="#FF0000"/>
            </svg>
            """;

        // The rect has no fill of its own and takes red from the use element. A transparent pixel
        // would mean the link was dropped, a black one that the fill was not inherited.
        Assert.Equal(new Rgba8(255, 0, 0, 255), SvgRasterizer.Render(svg, 1, 1).GetPixel(0, 0));
    }
}
