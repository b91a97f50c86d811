using Quorvane.Art;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// The textures of our SVG sprites, rasterized at the size they are drawn at in the window and kept per sprite and size
/// step (<see cref="SpriteSizeSteps"/>): a sprite scaled by an animation (a coin that shrinks as it is taken, a button
/// that grows) gets a texture for each step it passes through, made once, so every draw is from a texture about its own
/// size with plain bilinear filtering, the cheapest filtering that still looks smooth on a software GL. When the view
/// changes size (<see cref="Fit"/>) every texture is made again for the new size. While <see cref="Deferring"/> is on,
/// missing textures are only noted, so that a frame that meets many new sprites (the first one) can rasterize them side
/// by side on all cores with <see cref="MakeWanted"/>. With a <paramref name="cache"/>, pixels made by an earlier launch
/// for the same art and scale are taken from it.
/// </summary>
internal sealed class SpriteTextures(ILog log, RasterCache? cache = null) : IDisposable
{
    private const int MaxSide = 4096;

    // Below this many pixels on its longer side a sprite is too small to need a texture of its own size.
    private const int MinSide = 4;

    private readonly List<Task> _saving = [];
    private readonly HashSet<string> _savedThisSession = new(StringComparer.Ordinal);
    private int _redrawnOverKept;

    private readonly Dictionary<Sprite, SpriteSizes> _sprites = [];
    private readonly Dictionary<string, string?> _svgText = new(StringComparer.Ordinal);
    private readonly Dictionary<(Sprite Sprite, int Step), float> _wanted = [];
    private int _viewHeight;

    /// <summary>Textures rasterized so far, every size step counted (benchmarks and tests).</summary>
    public int Rasterizations { get; private set; }

    /// <summary>
    /// Sprites drawn from their SVG although the cache kept pixels of them, made from other art or at another scale
    /// (a scale that differs from launch to launch, say): the next launch is likely to draw them again too.
    /// </summary>
    public int RedrawnOverKept => Volatile.Read(ref _redrawnOverKept);

    /// <summary>When on, <see cref="TryGet"/> notes what it lacks instead of rasterizing it.</summary>
    public bool Deferring { get; set; }

    /// <summary>Textures noted while deferring.</summary>
    public int WantedCount => _wanted.Count;

    /// <summary>Drops every texture when the view's height (what the world's scale follows) has changed, so each is made again at its new size.</summary>
    public void Fit(int viewHeight)
    {
        if (viewHeight == _viewHeight) return;
        _viewHeight = viewHeight;
        UnloadAll();
    }

    /// <summary>
    /// The texture of a sprite drawn at <paramref name="pixelsPerUnit"/>, or false when there is none yet (deferring)
    /// or its art cannot be drawn (the reason is logged once; the caller draws a placeholder).
    /// </summary>
    public bool TryGet(Sprite sprite, float pixelsPerUnit, out Texture2D texture)
    {
        texture = default;
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) return false;
        var largest = MathF.Max(sprite.Width, sprite.Height);
        if (largest > 0) pixelsPerUnit = Math.Clamp(pixelsPerUnit, MinSide / largest, MaxSide / largest);
        if (!_sprites.TryGetValue(sprite, out var sizes))
        {
            sizes = new SpriteSizes(pixelsPerUnit);
            _sprites[sprite] = sizes;
        }
        if (sizes.Failed) return false;
        var step = SpriteSizeSteps.StepOf(sizes.Anchor, pixelsPerUnit);
        if (sizes.Textures.TryGetValue(step, out texture)) return true;
        var ppu = SpriteSizeSteps.MadeAt(sizes.Anchor, step);
        if (Deferring)
        {
            // The frame is drawn again once the wanted textures are made, so nothing stands in for this one meanwhile.
            _wanted[(sprite, step)] = ppu;
            return false;
        }
        Store(sprite, sizes, step, Rasterize(sprite, ppu, step == 0));
        return sizes.Textures.TryGetValue(step, out texture);
    }

    /// <summary>Rasterizes every sprite noted while deferring, in parallel, and uploads them; returns how many.</summary>
    public int MakeWanted() => _wanted.Count == 0 ? 0 : MakeAll();

    // Apart from MakeWanted, whose every call (nearly always with nothing wanted) would otherwise allocate the closure
    // of the parallel loop: the compiler makes it on entry to the method that declares what the loop captures.
    private int MakeAll()
    {
        var jobs = _wanted.ToArray();
        _wanted.Clear();
        foreach (var (key, _) in jobs) SvgText(key.Sprite);
        var images = new MipChain?[jobs.Length];
        Parallel.For(0, jobs.Length, i => images[i] = Rasterize(jobs[i].Key.Sprite, jobs[i].Value, jobs[i].Key.Step == 0));
        for (var i = 0; i < jobs.Length; i++) Store(jobs[i].Key.Sprite, _sprites[jobs[i].Key.Sprite], jobs[i].Key.Step, images[i]);
        return jobs.Length;
    }

    // Writes still running when the window closes are waited for (briefly), or a short session would keep nothing and
    // every launch would rasterize its first frame again.
    private static readonly TimeSpan LongestSaveWait = TimeSpan.FromSeconds(5);

    private bool FirstSaveOf(string spriteName)
    {
        lock (_savedThisSession) return _savedThisSession.Add(spriteName);
    }

    private void KeepSaving(Task save)
    {
        lock (_saving)
        {
            _saving.RemoveAll(static t => t.IsCompleted);
            _saving.Add(save);
        }
    }

    /// <summary>Frees every texture, after the cache's writes still running have ended.</summary>
    public void Dispose()
    {
        Task[] saving;
        lock (_saving) saving = [.. _saving];
        try
        {
            Task.WaitAll(saving, LongestSaveWait);
        }
        catch (AggregateException)
        {
            // A cache that could not be written only costs the next launch the rasterizing.
        }
        UnloadAll();
    }

    // A change of the view's size unloads without waiting on the cache's writes: those go on in the background.
    private void UnloadAll()
    {
        foreach (var sizes in _sprites.Values)
        {
            foreach (var texture in sizes.Textures.Values) Raylib.UnloadTexture(texture);
        }
        _sprites.Clear();
        _wanted.Clear();
    }

    // Safe on worker threads once the SVG text has been read: it touches nothing of raylib's.
    // The raster cache keeps one size of each sprite, so only the size at rest goes through it (what a launch's first
    // frames draw): the other steps, met mid-animation, would only overwrite it.
    private MipChain? Rasterize(Sprite sprite, float pixelsPerUnit, bool cached)
    {
        var text = SvgText(sprite);
        if (text is null) return null;
        var largest = MathF.Max(sprite.Width, sprite.Height);
        var ppu = largest > 0 ? MathF.Min(pixelsPerUnit, MaxSide / largest) : pixelsPerUnit;
        var key = cache is null || !cached ? null : RasterCache.KeyOf(text, sprite.Width, sprite.Height, ppu);
        if (key is not null && cache!.TryLoad(sprite.Name, key) is { } kept)
        {
            // The kept file is this session's first pixels of the sprite: a later redraw must not replace it.
            FirstSaveOf(sprite.Name);
            return kept;
        }
        if (key is not null && cache!.Holds(sprite.Name)) Interlocked.Increment(ref _redrawnOverKept);
        try
        {
            // Only a sprite's first pixels of the session are kept: those are the ones the next launch's first frame
            // asks for again (its animations start alike), which a later redraw at another scale would replace.
            var keeping = key is not null && FirstSaveOf(sprite.Name);
            var raster = SvgRasterizer.RenderAtScale(text, sprite.Width, sprite.Height, ppu, sprite.Name);
            // Only the largest level is ever drawn from; the smaller ones are made for the cache's file alone.
            var image = keeping ? MipChain.Of(raster) : MipChain.LargestOnly(raster);
            // Written in the background: a sprite first met mid-session is drawn without the frame waiting on the disk.
            // The chain is never changed once made, so the writer may read it while the frame uploads it.
            if (keeping) KeepSaving(Task.Run(() => cache!.Save(sprite.Name, key!, image)));
            return image;
        }
        catch (Exception e) when (e is SvgSpriteException or ArgumentException)
        {
            log.Error($"{e.Message} It is drawn as a placeholder.");
            return null;
        }
    }

    private unsafe void Store(Sprite sprite, SpriteSizes sizes, int step, MipChain? image)
    {
        if (image is null)
        {
            // Art that cannot be drawn at one size cannot be drawn at any: asked for once, and its placeholder drawn.
            sizes.Failed = true;
            return;
        }
        Rasterizations++;
        Texture2D texture;
        fixed (byte* pixels = image.Data)
        {
            // Only the largest level goes up: a texture is never drawn much smaller than it is, so the smaller levels
            // (made only for the raster cache's file) would only cost the per-pixel work of trilinear filtering.
            var raw = new Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(raw);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (sizes.Textures.Remove(step, out var old)) Raylib.UnloadTexture(old);
        sizes.Textures[step] = texture;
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

    // A sprite's textures by size step, around the size it was first drawn at.
    private sealed class SpriteSizes(float anchor)
    {
        public float Anchor { get; } = anchor;

        public Dictionary<int, Texture2D> Textures { get; } = [];

        public bool Failed { get; set; }
    }
}
