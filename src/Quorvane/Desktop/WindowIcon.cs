using Quorvane.Art;
using Quorvane.Engine.Logging;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>The window's icon, rasterized from the game's own SVG icon shipped beside the executable.</summary>
internal static class WindowIcon
{
    /// <summary>The icon's file beside the executable.</summary>
    public const string FileName = "quorvane.svg";

    /// <summary>The side in pixels the icon is drawn at; window managers scale it down for title bars and task lists.</summary>
    public const int Side = 128;

    // Its name in the cache of rasterized art, apart from every sprite's (a sprite's name is its content path).
    private const string CacheName = "window-icon";

    /// <summary>
    /// The icon's pixels, or null (said in the log) when its file is missing or broken: the window then keeps the
    /// default icon. With a <paramref name="cache"/>, the pixels an earlier launch made of the same file are taken from
    /// it, so a launch whose sprites are all kept does not start the SVG renderer before its first frame.
    /// </summary>
    public static RgbaImage? Render(string folder, ILog log, RasterCache? cache = null)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var text = File.ReadAllText(path);
            var key = cache is null ? null : RasterCache.KeyOf(text, Side, Side, 1);
            if (key is not null && cache!.TryLoad(CacheName, key) is { Width: Side, Height: Side } kept)
            {
                return new RgbaImage(Side, Side, kept.Data[..(Side * Side * 4)]);
            }
            var icon = SvgRasterizer.Render(text, Side, Side, path);
            if (key is not null) cache!.Save(CacheName, key, MipChain.Of(icon));
            return icon;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SvgSpriteException)
        {
            log.Warning($"The window icon {path} could not be used ({ex.Message}); the window keeps the default icon.");
            return null;
        }
    }

    /// <summary>Sets the open window's icon.</summary>
    public static unsafe void Apply(RgbaImage icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // raylib hands the pixels to GLFW, which copies them before this returns.
            var image = new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
