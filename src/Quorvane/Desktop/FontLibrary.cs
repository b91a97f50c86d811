using Quorvane.Engine.Logging;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// The game's text faces: a system TrueType font (regular and bold) loaded at a few pixel sizes on first use, with
/// the glyphs the game's texts need, and raylib's built-in font when the machine has no usable font. A letter
/// outside those glyphs (a player's name in another script) is added to the main font when it has it, else taken
/// from the first fallback font of the system that has it; each such letter reloads that face's atlases once.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    // Atlas sizes in pixels; a text uses the smallest at or above its size, so glyphs are only ever scaled down.
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    /// <summary>The face of a letter no font here has: drawn as an empty box.</summary>
    public const int Missing = -1;

    private static readonly HashSet<int> BaseSet = [.. MakeCodepoints()];

    private readonly string?[] _files;
    private readonly Font?[,] _fonts;
    private readonly List<int>[] _codepoints;
    private readonly Dictionary<(bool Bold, int Codepoint), int> _faceOf = [];
    private readonly GlyphCoverage _coverage = new();
    private readonly ILog _log;
    private readonly Dictionary<(string File, int Size), Task<FontAtlas?>> _prepared;
    private bool _reportedFallback;

    /// <summary>
    /// Looks up the system fonts; nothing is loaded until a text is drawn. <paramref name="fallbackFiles"/> serve
    /// letters the main font lacks; <paramref name="prepared"/> are atlases of the usual letters already being made
    /// (by file and pixel size), taken when first drawn with.
    /// </summary>
    public FontLibrary(ILog log, string? regularFile, string? boldFile, IReadOnlyList<string>? fallbackFiles = null,
        IReadOnlyDictionary<(string File, int Size), Task<FontAtlas?>>? prepared = null)
    {
        _log = log;
        _prepared = prepared is null ? [] : new(prepared);
        var fallbacks = (fallbackFiles ?? []).Where(f => f != regularFile && f != boldFile).ToArray();
        _files = new string?[2 + fallbacks.Length];
        _files[0] = regularFile;
        _files[1] = boldFile ?? regularFile;
        fallbacks.CopyTo(_files, 2);
        _fonts = new Font?[_files.Length, Sizes.Length];
        _codepoints = new List<int>[_files.Length];
        for (var face = 0; face < _files.Length; face++) _codepoints[face] = face < 2 ? [.. Codepoints] : [];
        if (regularFile is null && boldFile is null)
        {
            log.Warning("No TrueType font was found on this machine (fontconfig's fc-match found none); texts use raylib's built-in font.");
            _reportedFallback = true;
        }
    }

    /// <summary>The codepoints put into each atlas: printable ASCII, Latin-1 and the punctuation and symbols the game's texts use.</summary>
    public static int[] Codepoints { get; } = MakeCodepoints();

    /// <summary>The pixel sizes atlases are made at.</summary>
    public static IReadOnlyList<int> AtlasSizes => Sizes;

    /// <summary>True while a system font is in use.</summary>
    public bool HasSystemFont => _files[0] is not null || _files[1] is not null;

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with, and the size to pass to raylib.</summary>
    public (Font Font, float Size) Get(bool bold, float pixelSize) => GetFace(bold ? 1 : 0, pixelSize);

    /// <summary>The font of face <paramref name="face"/> (0 regular, 1 bold, then the fallbacks) at <paramref name="pixelSize"/>.</summary>
    public (Font Font, float Size) GetFace(int face, float pixelSize)
    {
        if (_files[face] is null) return BuiltIn(pixelSize);
        var slot = Slot(pixelSize);
        if (_fonts[face, slot] is not { } font)
        {
            font = Load(face, slot);
            _fonts[face, slot] = font;
        }
        return Raylib.IsFontValid(font) ? (font, pixelSize) : BuiltIn(pixelSize);
    }

    /// <summary>Finds the face of every letter of <paramref name="text"/> before any is drawn, so no atlas is reloaded halfway through it.</summary>
    public void Prepare(string text, bool bold)
    {
        for (var i = 0; i < text.Length;)
        {
            System.Text.Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            i += Math.Max(1, used);
            if (!IsBase(rune.Value)) GlyphFace(bold, rune.Value);
        }
    }

    /// <summary>True for a letter of the main font's first atlas (ASCII, Latin-1 and the game's symbols): no lookup needed.</summary>
    public static bool IsBase(int codepoint) => codepoint < 256 || BaseSet.Contains(codepoint);

    /// <summary>
    /// The face that draws <paramref name="codepoint"/>: the main face when it has it, else the first fallback that
    /// does, else <see cref="Missing"/>. A letter new to a face joins its atlases, which are loaded again on next use.
    /// </summary>
    public int GlyphFace(bool bold, int codepoint)
    {
        var main = bold ? 1 : 0;
        if (IsBase(codepoint) || _files[main] is null) return main;
        if (_faceOf.TryGetValue((bold, codepoint), out var known)) return known;
        var face = Missing;
        for (var f = main; f < _files.Length; f = f == main ? 2 : f + 1)
        {
            if (!_coverage.Covers(_files[f]!, codepoint)) continue;
            face = f;
            _codepoints[f].Add(codepoint);
            Unload(f);
            break;
        }
        _faceOf[(bold, codepoint)] = face;
        return face;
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

    /// <summary>The atlases of the usual letters in the regular and bold faces loaded so far, by file and pixel size.</summary>
    public IReadOnlyList<(string File, int Size)> LoadedAtlases()
    {
        var loaded = new List<(string, int)>();
        for (var face = 0; face < 2; face++)
        {
            if (_files[face] is not { } file || _codepoints[face].Count != Codepoints.Length) continue;
            for (var slot = 0; slot < Sizes.Length; slot++)
            {
                if (_fonts[face, slot] is { } font && Raylib.IsFontValid(font) && !loaded.Contains((file, Sizes[slot]))) loaded.Add((file, Sizes[slot]));
            }
        }
        return loaded;
    }

    /// <summary>Frees the prepared atlases not drawn with so far; later texts make theirs when they need them.</summary>
    public void DiscardPrepared()
    {
        foreach (var task in _prepared.Values) task.GetAwaiter().GetResult()?.Discard();
        _prepared.Clear();
    }

    /// <summary>Frees every loaded atlas.</summary>
    public void Dispose()
    {
        DiscardPrepared();
        for (var face = 0; face < _files.Length; face++) Unload(face);
        _coverage.Dispose();
    }

    private void Unload(int face)
    {
        // Glyphs queued earlier in the frame still point at the old atlas: draw them before it goes.
        if (Raylib.IsWindowReady()) Rlgl.DrawRenderBatchActive();
        for (var slot = 0; slot < Sizes.Length; slot++)
        {
            if (_fonts[face, slot] is { } f && Raylib.IsFontValid(f)) Raylib.UnloadFont(f);
            _fonts[face, slot] = null;
        }
    }

    private Font Load(int face, int slot)
    {
        var (file, size) = (_files[face]!, Sizes[slot]);
        // A prepared atlas holds the usual letters only: a face that has taken on others makes its own.
        var atlas = _codepoints[face].Count == Codepoints.Length && _prepared.Remove((file, size), out var prepared)
            ? prepared.GetAwaiter().GetResult()
            : FontAtlas.Make(file, size, [.. _codepoints[face]]);
        if (atlas is null)
        {
            if (!_reportedFallback) _log.Warning($"The font '{file}' cannot be loaded; texts use raylib's built-in font.");
            _reportedFallback = true;
            return default;
        }
        var font = atlas.Upload();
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
