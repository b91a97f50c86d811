using System.Buffers.Binary;
using Quorvane.Art;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// A font's glyphs at one pixel size, rasterized and packed into an atlas with its smaller levels, all in memory: made
/// on any thread (nothing of it touches the GPU), then <see cref="Upload"/>ed on the window's thread as the font
/// raylib's LoadFontEx would give. Under a software GL, asking the GPU for the levels took most of a font's load, and
/// the first such request ~40 ms more.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // The padding raylib's own TrueType loader leaves around every glyph, so the atlas is laid out as it would lay it.
    private const int GlyphPadding = 4;
    private const int Channels = 2;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _glyphCount;

    private FontAtlas(string file, int size, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int width, int height, byte[] levels)
    {
        File = file;
        Size = size;
        _glyphs = glyphs;
        _recs = recs;
        _glyphCount = glyphCount;
        Width = width;
        Height = height;
        Levels = levels;
    }

    /// <summary>The font file.</summary>
    public string File { get; }

    /// <summary>The pixel size the glyphs were rasterized at.</summary>
    public int Size { get; }

    /// <summary>The atlas's width in pixels.</summary>
    public int Width { get; }

    /// <summary>The atlas's height in pixels.</summary>
    public int Height { get; }

    /// <summary>Gray and alpha bytes of every level, the largest first.</summary>
    public byte[] Levels { get; }

    /// <summary>The glyphs of <paramref name="codepoints"/> from the font file at <paramref name="size"/>, or null when the file cannot be read or is no font.</summary>
    public static FontAtlas? Make(string file, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!LooksLikeFont(data)) return null;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, wanted, codepoints.Length, FontType.Default);
        }
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Each glyph keeps its own image cut from the atlas, as raylib's loader leaves them (CPU-side text drawing reads them).
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * Channels);
        var levels = MipChain.WithSmallerLevels(pixels, atlas.Width, atlas.Height, Channels);
        var (width, height) = (atlas.Width, atlas.Height);
        Raylib.UnloadImage(atlas);
        return new FontAtlas(file, size, glyphs, recs, codepoints.Length, width, height, levels);
    }

    // The font reader trusts its input: a file that does not even begin as a TrueType or OpenType font would be read past its end.
    private static bool LooksLikeFont(byte[] data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) is 0x00010000 or 0x4F54544F or 0x74727565;

    /// <summary>Puts the atlas on the GPU and hands its glyphs to the font it returns (freed with UnloadFont); call once, with the window open.</summary>
    public Font Upload()
    {
        if (_glyphs is null) throw new InvalidOperationException("The atlas has already been handed over.");
        Texture2D texture;
        fixed (byte* pixels = Levels)
        {
            var image = new Image { Data = pixels, Width = Width, Height = Height, Mipmaps = MipChain.LevelCount(Width, Height), Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        var font = new Font { BaseSize = Size, GlyphCount = _glyphCount, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees the glyphs of an atlas that was never uploaded.</summary>
    public void Discard()
    {
        if (_glyphs is null) return;
        Raylib.UnloadFontData(_glyphs, _glyphCount);
        Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
