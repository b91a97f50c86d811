namespace Quorvane.Art;

/// <summary>
/// An image with its smaller levels down to one pixel, laid one after another as a GPU takes them: each level half the
/// one before (rounded down, at least 1), each pixel the average of the 2×2 pixels above it (clamped at odd edges).
/// </summary>
/// <remarks>
/// Made on a worker thread and uploaded whole, so the window's thread does not ask the GPU to make the levels: with a
/// software GL that was most of the first frame's wait.
/// </remarks>
public sealed class MipChain
{
    private MipChain(int width, int height, int levels, byte[] data)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Data = data;
    }

    /// <summary>The width of the largest level.</summary>
    public int Width { get; }

    /// <summary>The height of the largest level.</summary>
    public int Height { get; }

    /// <summary>How many levels, the largest included.</summary>
    public int Levels { get; }

    /// <summary>RGBA bytes of every level, the largest first.</summary>
    public byte[] Data { get; }

    /// <summary>How many levels an image of the size has.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            levels++;
        }
        return levels;
    }

    /// <summary>The bytes of all levels of an RGBA image of the size.</summary>
    public static long ByteCount(int width, int height) => ByteCount(width, height, 4);

    private static long ByteCount(int width, int height, int channels)
    {
        long bytes = 0;
        var levels = LevelCount(width, height);
        for (var level = 0; level < levels; level++)
        {
            bytes += (long)width * height * channels;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return bytes;
    }

    /// <summary>Takes levels already made (read back from a cache); null when the bytes do not fit the size.</summary>
    public static MipChain? FromLevels(int width, int height, byte[] data) =>
        width > 0 && height > 0 && data.LongLength == ByteCount(width, height) ? new MipChain(width, height, LevelCount(width, height), data) : null;

    /// <summary>The image alone, as one level: for a texture that is drawn from its largest level only.</summary>
    public static MipChain LargestOnly(RgbaImage image) => new(image.Width, image.Height, 1, image.Pixels);

    /// <summary>Makes the smaller levels of the image.</summary>
    public static MipChain Of(RgbaImage image) =>
        new(image.Width, image.Height, LevelCount(image.Width, image.Height), WithSmallerLevels(image.Pixels, image.Width, image.Height, 4));

    /// <summary>
    /// The image of <paramref name="channels"/> bytes a pixel followed by its smaller levels, as a GPU takes them: each
    /// half the one before (rounded down, at least 1), each byte the rounded average of the 2×2 above it (clamped at
    /// odd edges).
    /// </summary>
    public static byte[] WithSmallerLevels(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        var data = new byte[ByteCount(width, height, channels)];
        pixels[..(width * height * channels)].CopyTo(data);
        var (w, h) = (width, height);
        var count = LevelCount(width, height);
        var source = 0;
        for (var level = 1; level < count; level++)
        {
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var target = source + w * h * channels;
            for (var y = 0; y < nh; y++)
            {
                var row0 = source + Math.Min(2 * y, h - 1) * w * channels;
                var row1 = source + Math.Min(2 * y + 1, h - 1) * w * channels;
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1) * channels;
                    var x1 = Math.Min(2 * x + 1, w - 1) * channels;
                    var o = target + (y * nw + x) * channels;
                    for (var k = 0; k < channels; k++)
                    {
                        data[o + k] = (byte)((data[row0 + x0 + k] + data[row0 + x1 + k] + data[row1 + x0 + k] + data[row1 + x1 + k] + 2) >> 2);
                    }
                }
            }
            source = target;
            (w, h) = (nw, nh);
        }
        return data;
    }
}
