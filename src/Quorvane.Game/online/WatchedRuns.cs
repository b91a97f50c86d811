using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>
/// Where a run picked on the daily board to be watched goes. Watching a replay in the window is not part of the game yet:
/// <see cref="Watch"/> keeps the downloaded recording, and is the one call to point at the replay player when there is one.
/// </summary>
public static class WatchedRuns
{
    /// <summary>The latest run downloaded to be watched.</summary>
    [field: KeptAcrossScenes("a downloaded recording waits for its replay, which may play in another scene")]
    public static RunRecording? Downloaded { get; private set; }

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset >= StaticsReset.Session) Downloaded = null;
    }

    /// <summary>Watches <paramref name="recording"/>; for now it is kept (see the class remarks).</summary>
    public static void Watch(RunRecording recording) => Downloaded = recording;
}
