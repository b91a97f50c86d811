using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;

namespace Quorvane.Art;

/// <summary>
/// Loads "Sprites/coin" as a <see cref="Sprite"/> whose world size comes from the sprites.json beside the SVG file.
/// Pixels are made later by the window at the size the view needs, so loading reads no SVG when the manifest lists it.
/// </summary>
/// <param name="contentRoot">The content folder, for file names in messages.</param>
/// <param name="log">Where a missing manifest entry or a broken manifest is reported.</param>
public sealed class SpriteResourceLoader(string contentRoot, ILog log)
{
    /// <summary>The manifest's file name, looked for in each sprite folder.</summary>
    public const string ManifestFileName = "sprites.json";

    // View boxes are drawn in hundredths of a world unit.
    private const float ViewBoxUnitsPerWorldUnit = 100f;

    private readonly Dictionary<string, SpriteManifest?> _manifests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _slices = new(StringComparer.Ordinal);

    /// <summary>The border in world units of each sprite made to be stretched as nine pieces, by its SVG file.</summary>
    public IReadOnlyDictionary<string, float> Slices => _slices;

    /// <summary>The loader for <see cref="ContentResources.RegisterExtension"/>: (SVG file, resource path) → sprite.</summary>
    public Sprite Load(string file, string resourcePath)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        if (ManifestBeside(file) is { } manifest && manifest.Sprites.TryGetValue(name, out var info))
        {
            if (info.Slice > 0) _slices[file] = info.Slice;
            return new Sprite(resourcePath, file, info.Width, info.Height);
        }

        // An unlisted sprite still shows at the size its view box gives, so new art can be tried before it is listed.
        var relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
        try
        {
            var (width, height) = SvgRasterizer.MeasureViewBox(File.ReadAllText(file), relative);
            if (!(width > 0 && height > 0)) throw new SvgSpriteException(relative, "its view box has no size");
            log.Warning($"Sprite '{relative}' has no entry in {ManifestFileName}; using its view box size {width / ViewBoxUnitsPerWorldUnit} x {height / ViewBoxUnitsPerWorldUnit}.");
            return new Sprite(resourcePath, file, width / ViewBoxUnitsPerWorldUnit, height / ViewBoxUnitsPerWorldUnit);
        }
        catch (Exception e) when (e is SvgSpriteException or IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relative, "", $"the sprite has no entry in {ManifestFileName} and its size cannot be read ({e.Message})");
        }
    }

    private SpriteManifest? ManifestBeside(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? "";
        if (_manifests.TryGetValue(folder, out var cached)) return cached;
        var path = Path.Combine(folder, ManifestFileName);
        SpriteManifest? manifest = null;
        if (File.Exists(path))
        {
            try
            {
                manifest = SpriteManifest.Load(path);
            }
            catch (SpriteManifestException e)
            {
                // One broken manifest must not hide every sprite: each falls back to its view box.
                log.Error($"{e.Message} Sprites in that folder use their view box sizes.");
            }
        }
        _manifests[folder] = manifest;
        return manifest;
    }
}
