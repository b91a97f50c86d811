using Quorvane.Engine.Logging;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// The game's text faces: a system TrueType font (regular and bold) loaded at a few pixel sizes on first use, with
/// the glyphs the game's texts need, and raylib's built-in font when the machine has no usable font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    // Atlas sizes in pixels; a text uses the smallest at or above its size, so glyphs are only ever scaled down.
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    private readonly string?[] _files = new string?[2];
    private readonly Font?[,] _fonts = new Font?[2, Sizes.Length];
    private readonly ILog _log;
    private bool _reportedFallback;

    /// <summary>Looks up the system fonts; nothing is loaded until a text is drawn.</summary>
    public FontLibrary(ILog log, string? regularFile, string? boldFile)
    {
        _log = log;
        _files[0] = regularFile;
        _files[1] = boldFile ?? regularFile;
        if (regularFile is null && boldFile is null)
        {
            log.Warning("No TrueType font was found on this machine (fontconfig's fc-match found none); texts use raylib's built-in font.");
            _reportedFallback = true;
        }
    }

    /// <summary>The codepoints put into each atlas: printable ASCII, Latin-1 and the punctuation and symbols the game's texts use.</summary>
    public static int[] Codepoints { get; } = MakeCodepoints();

    /// <summary>True while a system font is in use.</summary>
    public bool HasSystemFont => _files[0] is not null || _files[1] is not null;

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with, and the size to pass to raylib.</summary>
    public (Font Font, float Size) Get(bool bold, float pixelSize)
    {
        var face = bold ? 1 : 0;
        if (_files[face] is null) return BuiltIn(pixelSize);
        var slot = Slot(pixelSize);
        if (_fonts[face, slot] is not { } font)
        {
            font = Load(_files[face]!, Sizes[slot]);
            _fonts[face, slot] = font;
        }
        return Raylib.IsFontValid(font) ? (font, pixelSize) : BuiltIn(pixelSize);
    }

    /// <summary>The index of the smallest atlas size at or above <paramref name="pixelSize"/> (the largest for bigger texts).</summary>
    public static int Slot(float pixelSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (pixelSize <= Sizes[i]) return i;
        }
        return Sizes.Length - 1;
    }

    /// <summary>Frees every loaded atlas.</summary>
    public void Dispose()
    {
        foreach (var font in _fonts)
        {
            if (font is { } f && Raylib.IsFontValid(f)) Raylib.UnloadFont(f);
        }
        Array.Clear(_fonts);
    }

    private Font Load(string file, int size)
    {
        var font = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            if (!_reportedFallback) _log.Warning($"The font '{file}' cannot be loaded; texts use raylib's built-in font.");
            _reportedFallback = true;
            return font;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    // The built-in font is a 10-pixel bitmap: whole multiples keep it crisp.
    private static (Font Font, float Size) BuiltIn(float pixelSize) =>
        (Raylib.GetFontDefault(), MathF.Max(10f, MathF.Round(pixelSize / 10f) * 10f));

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, stars, multiplication and check marks.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return [.. list];
    }
}
