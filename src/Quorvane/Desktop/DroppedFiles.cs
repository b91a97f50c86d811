using Quorvane.Game;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>Files dropped on the window: each frame's drop is handed to the game, which opens the first as a replay
/// (several at once: the first, as one replay plays at a time).</summary>
internal static class DroppedFiles
{
    /// <summary>Hands the file dropped since the last frame, if any, to the game.</summary>
    public static void HandTo(QuorvaneGame game)
    {
        if (!Raylib.IsFileDropped()) return;
        var paths = Raylib.GetDroppedFiles();
        if (paths.Length > 0) game.OpenReplay(paths[0]);
    }
}
