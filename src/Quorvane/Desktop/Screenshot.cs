using Quorvane.Engine.Logging;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>Saves the game view of the frame being drawn as a PNG; called after drawing and before the frame is shown.</summary>
internal static class Screenshot
{
    /// <summary>True when the file was written; a failure is logged with the path.</summary>
    public static bool Save(Viewport view, string path, ILog log)
    {
        // What is still batched has to reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The read-back is in render pixels, which differ from window pixels on a high-density screen.
            var scale = Raylib.GetScreenWidth() > 0 ? image.Width / (float)Raylib.GetScreenWidth() : 1f;
            Raylib.ImageCrop(ref image, new Rectangle(view.X * scale, view.Y * scale, view.Width * scale, view.Height * scale));
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full))
            {
                log.Info($"Screenshot saved to '{full}'.");
                return true;
            }
            log.Error($"The screenshot could not be written to '{full}'.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot could not be written to '{path}' ({e.Message}).");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
