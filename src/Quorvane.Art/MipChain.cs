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

    /// <summary>The bytes of all levels of an image of the size.</summary>
    public static long ByteCount(int width, int height)
    {
        long bytes = 0;
        var levels = LevelCount(width, height);
        for (var level = 0; level < levels; level++)
        {
            bytes += (long)width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return bytes;
    }

    /// <summary>Takes levels already made (read back from a cache); null when the bytes do not fit the size.</summary>
    public static MipChain? FromLevels(int width, int height, byte[] data) =>
        width > 0 && height > 0 && data.LongLength == ByteCount(width, height) ? new MipChain(width, height, LevelCount(width, height), data) : null;

    /// <summary>Makes the smaller levels of the image.</summary>
    public static MipChain Of(RgbaImage image)
    {
        var (w, h) = (image.Width, image.Height);
        var data = new byte[ByteCount(w, h)];
        image.Pixels.CopyTo(data, 0);
        var levels = LevelCount(w, h);
        var source = 0;
        for (var level = 1; level < levels; level++)
        {
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var target = source + w * h * 4;
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(2 * y, h - 1);
                var y1 = Math.Min(2 * y + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min(2 * x + 1, w - 1);
                    var a = source + (y0 * w + x0) * 4;
                    var b = source + (y0 * w + x1) * 4;
                    var c = source + (y1 * w + x0) * 4;
                    var d = source + (y1 * w + x1) * 4;
                    var o = target + (y * nw + x) * 4;
                    for (var k = 0; k < 4; k++) data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            source = target;
            (w, h) = (nw, nh);
        }
        return new MipChain(image.Width, image.Height, levels, data);
    }
}
