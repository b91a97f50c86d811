/*
 * Round-trips a small image through PngFile.Write and a SkiaSharp decode, using a uniquely named
 * temp file that is deleted even when an assertion fails.
 */
using SkiaSharp;

namespace Quorvane.Art.Tests;

public sealed class PngFileTests
{
    [Fact]
    public void WrittenPngDecodesToTheSameStraightPixels()
    {
        // The low alphas would expose premultiplying: at alpha 1, the colour 10, 200, 30 would
        // shrink to 0, 1, 0.
        byte[] pixels =
        [
            255, 0, 0, 255, 0x33, 0x66, 0xCC, 128,
            10, 200, 30, 1, 0, 0, 0, 0,
        ];
        var image = new RgbaImage(2, 2, pixels);
        string path = Path.Combine(Path.GetTempPath(), $"quorvane-png-{Guid.NewGuid():N}.png");
        try
        {
            PngFile.Write(image, path);

            using SKBitmap decoded = SKBitmap.Decode(path, new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            Assert.Equal(pixels, decoded.GetPixelSpan().ToArray());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
