using Quorvane.Engine.Scene;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>
/// Where a run picked on the daily board to be watched goes: it is kept and watched with the replay controls, from the next
/// scene on, and the watch's end comes back to the menu.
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

    /// <summary>Watches <paramref name="recording"/>; one this game cannot play (another version or content) is said on screen instead.</summary>
    public static void Watch(EngineServices services, RunRecording recording)
    {
        Downloaded = recording;
        if (ReplayFiles.Refusal(recording, RunTape.ContentFingerprint()) is { } refusal)
        {
            var line = $"This run cannot be watched here: {refusal}.";
            services.Log.Warning(line);
            ReplayNotice.current?.Show(line);
            return;
        }
        ReplayWatch.Begin(services, recording, WatchEnd.Menu, null);
    }
}
