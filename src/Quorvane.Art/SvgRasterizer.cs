using SkiaSharp;

namespace Quorvane.Art;

/// <summary>Turns SVG text into RGBA8 pixels at any requested size, so sprites stay crisp at every window size.</summary>
public static class SvgRasterizer
{
    /// <summary>The largest width or height, in pixels, that a render may ask for.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Draws the SVG's view box stretched over a <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/> image
    /// with a transparent background and returns straight (not premultiplied) RGBA8 pixels.
    /// Throws <see cref="SvgSpriteException"/> naming <paramref name="sourceName"/> when the text is not a usable SVG.
    /// </summary>
    public static RgbaImage Render(string svgText, int pixelWidth, int pixelHeight, string sourceName = "inline SVG")
    {
        CheckSide(pixelWidth, nameof(pixelWidth));
        CheckSide(pixelHeight, nameof(pixelHeight));
        using var svg = SvgPicture.Load(svgText, sourceName);

        var info = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            svg.DrawInto(canvas, new SKRect(0, 0, pixelWidth, pixelHeight));
            canvas.Flush();
        }

        byte[] pixels = bitmap.GetPixelSpan().ToArray();
        Unpremultiply(pixels);
        return new RgbaImage(pixelWidth, pixelHeight, pixels);
    }

    /// <summary>
    /// Draws the SVG at <paramref name="pixelsPerUnit"/> pixels per world unit, where its world size is
    /// <paramref name="worldWidth"/> × <paramref name="worldHeight"/>; each side is rounded up to whole pixels.
    /// </summary>
    public static RgbaImage RenderAtScale(
        string svgText, float worldWidth, float worldHeight, float pixelsPerUnit, string sourceName = "inline SVG")
    {
        (int width, int height) = PixelSize(worldWidth, worldHeight, pixelsPerUnit);
        return Render(svgText, width, height, sourceName);
    }

    /// <summary>The pixel size of a sprite <paramref name="worldWidth"/> × <paramref name="worldHeight"/> units big, never below 1 × 1.</summary>
    public static (int Width, int Height) PixelSize(float worldWidth, float worldHeight, float pixelsPerUnit)
    {
        if (!(worldWidth > 0) || !(worldHeight > 0) || !(pixelsPerUnit > 0)
            || float.IsInfinity(worldWidth) || float.IsInfinity(worldHeight) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(
                nameof(pixelsPerUnit),
                $"World size {worldWidth} x {worldHeight} at {pixelsPerUnit} pixels per unit is not a positive size.");
        }

        // A hair of tolerance keeps 1.2 units at 100 px/unit from becoming 121 pixels through float rounding.
        int width = Math.Max(1, (int)Math.Ceiling((worldWidth * pixelsPerUnit) - 1e-3));
        int height = Math.Max(1, (int)Math.Ceiling((worldHeight * pixelsPerUnit) - 1e-3));
        return (width, height);
    }

    /// <summary>The width and height of the SVG's view box in its own user units.</summary>
    public static (float Width, float Height) MeasureViewBox(string svgText, string sourceName = "inline SVG")
    {
        using var svg = SvgPicture.Load(svgText, sourceName);
        return (svg.Bounds.Width, svg.Bounds.Height);
    }

    private static void CheckSide(int side, string name)
    {
        if (side < 1 || side > MaxSide)
        {
            throw new ArgumentOutOfRangeException(name, side, $"A side must be 1 to {MaxSide} pixels.");
        }
    }

    // Skia draws premultiplied; the game's textures want straight alpha, so each colour is divided back out, rounded.
    private static void Unpremultiply(byte[] pixels)
    {
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a == 255)
            {
                continue;
            }

            if (a == 0)
            {
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
                continue;
            }

            int half = a / 2;
            pixels[i] = (byte)Math.Min(255, ((pixels[i] * 255) + half) / a);
            pixels[i + 1] = (byte)Math.Min(255, ((pixels[i + 1] * 255) + half) / a);
            pixels[i + 2] = (byte)Math.Min(255, ((pixels[i + 2] * 255) + half) / a);
        }
    }
}
