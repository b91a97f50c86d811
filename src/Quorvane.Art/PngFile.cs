using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quorvane.Art;

/// <summary>Writes an <see cref="RgbaImage"/> as a PNG file, for previews and contact sheets.</summary>
public static class PngFile
{
    /// <summary>Encodes <paramref name="image"/> and writes it to <paramref name="path"/>, replacing any file there.</summary>
    public static void Write(RgbaImage image, string path)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        GCHandle pin = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), info.RowBytes);
            using SKData data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new IOException($"PNG encoding of a {image.Width}x{image.Height} image failed.");
            using FileStream file = File.Create(path);
            data.SaveTo(file);
        }
        finally
        {
            pin.Free();
        }
    }
}
