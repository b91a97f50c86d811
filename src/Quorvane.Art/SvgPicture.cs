using System.Xml;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Quorvane.Art;

/// <summary>A parsed SVG ready to draw, with its view box as <see cref="Bounds"/>.</summary>
internal sealed class SvgPicture : IDisposable
{
    private static readonly XNamespace SvgNamespace = "http://www.w3.org/2000/svg";

    private readonly SKSvg _svg;
    private readonly SKPicture _picture;

    private SvgPicture(SKSvg svg, SKPicture picture)
    {
        _svg = svg;
        _picture = picture;
    }

    /// <summary>The view box in user units, moved to the origin.</summary>
    public SKRect Bounds => _picture.CullRect;

    /// <summary>Parses <paramref name="svgText"/>; every failure becomes an <see cref="SvgSpriteException"/> naming the sprite.</summary>
    public static SvgPicture Load(string? svgText, string sourceName)
    {
        if (string.IsNullOrWhiteSpace(svgText))
        {
            throw new SvgSpriteException(sourceName, "the file is empty.");
        }

        XDocument document = ParseXml(svgText, sourceName);
        XElement root = document.Root!;
        if (root.Name != SvgNamespace + "svg")
        {
            throw new SvgSpriteException(
                sourceName, $"the root element is <{root.Name.LocalName}>, expected <svg> in the SVG namespace.");
        }

        RejectOutsideLinks(root, sourceName);

        var svg = new SKSvg();
        try
        {
            SKPicture? picture;
            using (XmlReader reader = document.CreateReader())
            {
                picture = svg.Load(reader);
            }

            if (picture is null)
            {
                throw new SvgSpriteException(sourceName, "the SVG library produced no picture.");
            }

            SKRect bounds = picture.CullRect;
            if (!(bounds.Width > 0) || !(bounds.Height > 0))
            {
                throw new SvgSpriteException(sourceName, "it has no size; give the <svg> element a viewBox.");
            }

            return new SvgPicture(svg, picture);
        }
        catch (SvgSpriteException)
        {
            svg.Dispose();
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg.Dispose();
            throw new SvgSpriteException(sourceName, $"the SVG library failed: {e.Message}", e);
        }
    }

    /// <summary>Draws the whole view box stretched over <paramref name="destination"/>.</summary>
    public void DrawInto(SKCanvas canvas, SKRect destination)
    {
        SKRect bounds = Bounds;
        int saved = canvas.Save();
        canvas.Translate(destination.Left, destination.Top);
        canvas.Scale(destination.Width / bounds.Width, destination.Height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(_picture);
        canvas.RestoreToCount(saved);
    }

    public void Dispose() => _svg.Dispose();

    // A sprite must be self-contained: a link to another file or a URL would make drawing depend on the disk or network.
    private static void RejectOutsideLinks(XElement root, string sourceName)
    {
        foreach (XElement element in root.DescendantsAndSelf())
        {
            foreach (XAttribute attribute in element.Attributes())
            {
                if (attribute.Name.LocalName == "href" && !attribute.Value.TrimStart().StartsWith('#'))
                {
                    int line = ((IXmlLineInfo)attribute).LineNumber;
                    throw new SvgSpriteException(
                        sourceName,
                        $"line {line}: <{element.Name.LocalName}> links to '{attribute.Value}'; only links to elements in the same file are allowed.");
                }
            }
        }
    }

    private static XDocument ParseXml(string svgText, string sourceName)
    {
        // No DTDs and no resolver: a sprite may not pull in other files or expand entities.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(svgText), settings);
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new SvgSpriteException(sourceName, $"malformed XML: {e.Message}", e);
        }
    }
}
