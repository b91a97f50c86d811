using SkiaSharp;

namespace Quorvane.Tests.Support;

/// <summary>A PNG read back as RGBA pixels, with the few measures the window tests need.</summary>
public sealed class PngPixels
{
    private readonly SKColor[] _pixels;

    public PngPixels(string path)
    {
        using var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"'{path}' is not a readable PNG.");
        Width = bitmap.Width;
        Height = bitmap.Height;
        _pixels = bitmap.Pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public SKColor this[int x, int y] => _pixels[y * Width + x];

    /// <summary>The standard deviation of the brightness: about 0 for a blank image.</summary>
    public double BrightnessSpread()
    {
        var values = _pixels.Select(p => 0.299 * p.Red + 0.587 * p.Green + 0.114 * p.Blue).ToArray();
        var mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Length);
    }

    /// <summary>The pixels within <paramref name="tolerance"/> of a colour in each channel, optionally only in rows [top, bottom).</summary>
    public List<(int X, int Y)> Matching(SKColor colour, int tolerance, int top = 0, int bottom = int.MaxValue)
    {
        var found = new List<(int, int)>();
        for (var y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.Red - colour.Red) <= tolerance && Math.Abs(p.Green - colour.Green) <= tolerance && Math.Abs(p.Blue - colour.Blue) <= tolerance)
                {
                    found.Add((x, y));
                }
            }
        }
        return found;
    }

    /// <summary>The share of pixels that differ by more than a little between two images of one size.</summary>
    public double ShareDifferentFrom(PngPixels other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        var differ = 0;
        for (var i = 0; i < _pixels.Length; i++)
        {
            var a = _pixels[i];
            var b = other._pixels[i];
            if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 30) differ++;
        }
        return differ / (double)_pixels.Length;
    }
}
