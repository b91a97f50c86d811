namespace Quorvane.Art;

/// <summary>A picture of straight (not premultiplied) RGBA8 pixels, stored row by row from the top-left corner.</summary>
public sealed class RgbaImage
{
    /// <summary>Wraps <paramref name="pixels"/>, which must hold exactly width × height × 4 bytes.</summary>
    public RgbaImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.LongLength != (long)width * height * 4)
        {
            throw new ArgumentException(
                $"A {width}x{height} image needs {(long)width * height * 4} bytes, got {pixels.LongLength}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels as R, G, B, A bytes with straight alpha, ready for an RGBA8 texture upload.</summary>
    public byte[] Pixels { get; }

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> (row 0 is the top).</summary>
    public Rgba8 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width}x{Height} image.");
        }

        int i = ((y * Width) + x) * 4;
        return new Rgba8(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>The number of pixels whose alpha is above zero.</summary>
    public int CountVisiblePixels()
    {
        int count = 0;
        for (int i = 3; i < Pixels.Length; i += 4)
        {
            if (Pixels[i] != 0)
            {
                count++;
            }
        }

        return count;
    }
}
