using Quorvane.Art;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// The textures of our SVG sprites, rasterized at the pixels per world unit that the view needs and kept per
/// sprite. A sprite drawn much larger or much smaller than its texture (the window was resized, or a button grows
/// in an animation) is rasterized again, so the art stays crisp without being redrawn every frame. While
/// <see cref="Deferring"/> is on, missing textures are only noted, so that a frame that meets many new sprites
/// (the first one) can rasterize them side by side on all cores with <see cref="MakeWanted"/>. With a
/// <paramref name="cache"/>, pixels made by an earlier launch for the same art and scale are taken from it.
/// </summary>
internal sealed class SpriteTextures(ILog log, RasterCache? cache = null) : IDisposable
{
    // Bigger than this and the texture is redrawn sharper; smaller than this and it is redrawn to save memory.
    private const float GrowBeyond = 1.2f;
    private const float ShrinkBelow = 0.5f;
    private const int MaxSide = 4096;

    private readonly Dictionary<Sprite, Entry> _entries = [];
    private readonly Dictionary<string, string?> _svgText = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, float> _wanted = [];

    /// <summary>Sprites rasterized so far, counting re-rasterizations (benchmarks and tests).</summary>
    public int Rasterizations { get; private set; }

    /// <summary>When on, <see cref="TryGet"/> notes what it lacks instead of rasterizing it.</summary>
    public bool Deferring { get; set; }

    /// <summary>Sprites noted while deferring.</summary>
    public int WantedCount => _wanted.Count;

    /// <summary>
    /// The texture of a sprite drawn at <paramref name="pixelsPerUnit"/>, or false when there is none yet (deferring)
    /// or its art cannot be drawn (the reason is logged once; the caller draws a placeholder).
    /// </summary>
    public bool TryGet(Sprite sprite, float pixelsPerUnit, out Texture2D texture)
    {
        texture = default;
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) return false;
        var known = _entries.TryGetValue(sprite, out var entry);
        if (known && entry.Failed) return false;
        if (known && !NeedsRedraw(entry.PixelsPerUnit, pixelsPerUnit))
        {
            texture = entry.Texture;
            return true;
        }
        if (Deferring)
        {
            _wanted[sprite] = MathF.Max(pixelsPerUnit, _wanted.GetValueOrDefault(sprite));
            // An old texture is better than a gap for the frame that notices it is too small.
            texture = entry.Texture;
            return known;
        }
        Store(sprite, pixelsPerUnit, Rasterize(sprite, pixelsPerUnit));
        texture = _entries[sprite].Texture;
        return !_entries[sprite].Failed;
    }

    /// <summary>True when a texture made at <paramref name="made"/> pixels per unit is too far from <paramref name="wanted"/> to be drawn as it is.</summary>
    public static bool NeedsRedraw(float made, float wanted) => wanted > made * GrowBeyond || wanted < made * ShrinkBelow;

    /// <summary>Rasterizes every sprite noted while deferring, in parallel, and uploads them; returns how many.</summary>
    public int MakeWanted() => _wanted.Count == 0 ? 0 : MakeAll();

    // Apart from MakeWanted, whose every call (nearly always with nothing wanted) would otherwise allocate the closure
    // of the parallel loop: the compiler makes it on entry to the method that declares what the loop captures.
    private int MakeAll()
    {
        var jobs = _wanted.ToArray();
        _wanted.Clear();
        foreach (var (sprite, _) in jobs) SvgText(sprite);
        var images = new MipChain?[jobs.Length];
        Parallel.For(0, jobs.Length, i => images[i] = Rasterize(jobs[i].Key, jobs[i].Value));
        for (var i = 0; i < jobs.Length; i++) Store(jobs[i].Key, jobs[i].Value, images[i]);
        return jobs.Length;
    }

    /// <summary>Frees every texture.</summary>
    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (!entry.Failed) Raylib.UnloadTexture(entry.Texture);
        }
        _entries.Clear();
    }

    // Safe on worker threads once the SVG text has been read: it touches nothing of raylib's.
    private MipChain? Rasterize(Sprite sprite, float pixelsPerUnit)
    {
        var text = SvgText(sprite);
        if (text is null) return null;
        var largest = MathF.Max(sprite.Width, sprite.Height);
        var ppu = largest > 0 ? MathF.Min(pixelsPerUnit, MaxSide / largest) : pixelsPerUnit;
        var key = cache is null ? null : RasterCache.KeyOf(text, sprite.Width, sprite.Height, ppu);
        if (key is not null && cache!.TryLoad(sprite.Name, key) is { } kept) return kept;
        try
        {
            // The smaller levels keep small draws of a big texture smooth (a sprite scaled down by its animation); made
            // here, on the worker, rather than by the GPU on the window's thread.
            var image = MipChain.Of(SvgRasterizer.RenderAtScale(text, sprite.Width, sprite.Height, ppu, sprite.Name));
            // Written in the background: a sprite first met mid-session is drawn without the frame waiting on the disk.
            // The chain is never changed once made, so the writer may read it while the frame uploads it.
            if (key is not null) _ = Task.Run(() => cache!.Save(sprite.Name, key, image));
            return image;
        }
        catch (Exception e) when (e is SvgSpriteException or ArgumentException)
        {
            log.Error($"{e.Message} It is drawn as a placeholder.");
            return null;
        }
    }

    private unsafe void Store(Sprite sprite, float pixelsPerUnit, MipChain? image)
    {
        if (_entries.TryGetValue(sprite, out var old) && !old.Failed) Raylib.UnloadTexture(old.Texture);
        if (image is null)
        {
            _entries[sprite] = Entry.Failure;
            return;
        }
        Rasterizations++;
        Texture2D texture;
        fixed (byte* pixels = image.Data)
        {
            var raw = new Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = image.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(raw);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        // Remember what was asked for, not the capped size, or a capped sprite would be redrawn every frame.
        _entries[sprite] = new Entry(texture, pixelsPerUnit, false);
    }

    private string? SvgText(Sprite sprite)
    {
        lock (_svgText)
        {
            if (_svgText.TryGetValue(sprite.SourceFile, out var cached)) return cached;
            string? text = null;
            try
            {
                text = File.ReadAllText(sprite.SourceFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Sprite '{sprite.Name}' cannot be read from '{sprite.SourceFile}' ({e.Message}); it is drawn as a placeholder.");
            }
            _svgText[sprite.SourceFile] = text;
            return text;
        }
    }

    private readonly record struct Entry(Texture2D Texture, float PixelsPerUnit, bool Failed)
    {
        public static Entry Failure => new(default, 0, true);
    }
}
