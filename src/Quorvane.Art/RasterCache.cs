using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorvane.Art;

/// <summary>
/// Rasterized sprites kept on disk between launches: rasterizing the game's art at the view's scale is most of the
/// wait for the first frame, and the same art at the same scale gives the same pixels. Each sprite has one file, named
/// after it, holding the key of what it was made from (the SVG's text, the sprite's size, the pixels per unit and the
/// rasterizer's version); a file whose key differs is not current and is made again.
/// </summary>
/// <remarks>Thread-safe for different sprite names. A cache that cannot be read or written only costs the rasterizing.</remarks>
public sealed class RasterCache(string folder)
{
    // Bumped whenever the file layout or the way pixels are made changes.
    private const int FormatVersion = 2;
    private const string Extension = ".rgba";
    private static readonly byte[] Magic = "QVRC"u8.ToArray();
    private static readonly string RendererVersion = string.Join('/',
        FormatVersion,
        typeof(Svg.Skia.SKSvg).Assembly.GetName().Version,
        typeof(SkiaSharp.SKBitmap).Assembly.GetName().Version);

    /// <summary>The folder the files live in.</summary>
    public string Folder { get; } = folder;

    /// <summary>The key of a sprite's pixels: a digest of everything they are made from.</summary>
    public static byte[] KeyOf(string svgText, float worldWidth, float worldHeight, float pixelsPerUnit)
    {
        var what = string.Create(CultureInfo.InvariantCulture, $"{RendererVersion}|{worldWidth:R}|{worldHeight:R}|{pixelsPerUnit:R}|{svgText}");
        return SHA256.HashData(Encoding.UTF8.GetBytes(what));
    }

    /// <summary>
    /// Makes one key and one file name, so the digest's native library is loaded on the calling worker (about 25 ms
    /// here) rather than inside the first frame, which makes the keys of all its sprites.
    /// </summary>
    public static void WarmUp() => SHA256.HashData(KeyOf("", 1, 1, 1));

    // Present while the last launch's first frame found kept here every sprite it drew, or drew ones never kept before.
    private const string FirstFrameKeptName = "first-frame-kept";

    /// <summary>True when the last launch's first frame found all its sprites kept here, so the next one most likely will.</summary>
    public bool KeptLastFirstFrame()
    {
        try
        {
            return File.Exists(Path.Combine(Folder, FirstFrameKeptName)) && Directory.EnumerateFiles(Folder, "*" + Extension).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when the cache has a file for the sprite, current or not.</summary>
    public bool Holds(string spriteName) => File.Exists(PathOf(spriteName));

    /// <summary>Notes whether this launch's first frame found all its sprites kept here (<see cref="KeptLastFirstFrame"/>).</summary>
    public void RememberFirstFrame(bool allKept)
    {
        var path = Path.Combine(Folder, FirstFrameKeptName);
        try
        {
            if (!allKept)
            {
                File.Delete(path);
                return;
            }
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(path, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The kept pixels of the sprite when they were made from <paramref name="key"/>; null when there are none or they are not current.</summary>
    public MipChain? TryLoad(string spriteName, byte[] key)
    {
        try
        {
            var bytes = File.ReadAllBytes(PathOf(spriteName));
            var header = Magic.Length + key.Length + 8;
            if (bytes.Length < header || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return null;
            if (!bytes.AsSpan(Magic.Length, key.Length).SequenceEqual(key)) return null;
            var width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length + key.Length));
            var height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length + key.Length + 4));
            if (width <= 0 || height <= 0 || bytes.Length - header != MipChain.ByteCount(width, height)) return null;
            return MipChain.FromLevels(width, height, bytes[header..]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the pixels (every level) under the key, replacing what the sprite's file held; written whole or not at all.</summary>
    public void Save(string spriteName, byte[] key, MipChain image)
    {
        var path = PathOf(spriteName);
        var temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = File.Create(temporary))
            {
                file.Write(Magic);
                file.Write(key);
                Span<byte> size = stackalloc byte[8];
                BinaryPrimitives.WriteInt32LittleEndian(size, image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(size[4..], image.Height);
                file.Write(size);
                file.Write(image.Data);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
        }
    }

    private string PathOf(string spriteName)
    {
        var name = new StringBuilder(spriteName.Length);
        foreach (var c in spriteName) name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        // Names that differ only in the characters replaced still get files of their own.
        var tag = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(spriteName)), 0, 4);
        return Path.Combine(Folder, $"{name}-{tag}{Extension}");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
