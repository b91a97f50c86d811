using Quorvane.Engine.Scene;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>
/// A replay watched in the game: the recorded run re-simulated in the scene (never a video), at 1×, 2× or 4×, paused or
/// skipped to its end, and then back where it was started from. While it plays, the store's layer is open, so whatever
/// the replayed run writes (best score, coins, awards, challenge stars, statistics, the gift's countdown, the kept
/// replays) is dropped when it ends; a replay uploads nothing.
/// </summary>
/// <remarks>A watch begins and ends with a scene load; the layer opens and closes, and the playback starts and stops,
/// between the two scenes, so nothing of the scene before it is written into the layer and nothing of the replay's
/// scene reaches the store.</remarks>
public static class ReplayWatch
{
    /// <summary>How much faster than real time "skip to the end" plays (the loop catches up that many more steps a frame).</summary>
    public const double SkipSpeed = 500;

    /// <summary>The speeds the controls offer.</summary>
    [KeptAcrossScenes("a constant list of the speeds")]
    public static readonly double[] Speeds = [1, 2, 4];

    [KeptAcrossScenes("a watch spans the scene load that starts it and the one that ends it")]
    private static WatchEnd _end = WatchEnd.Menu;
    [KeptAcrossScenes("the death screen a watch returns to is shown by the scene after the watch")]
    private static DeathScreenShown? _returnTo;
    [KeptAcrossScenes("the challenge screen's selection, put back when a replayed challenge run has used it")]
    private static (int Gun, int Challenge)? _selection;

    /// <summary>The recording being watched, or null.</summary>
    [field: KeptAcrossScenes("a watch spans the scene load that starts it and the one that ends it")]
    public static RunRecording? Watching { get; private set; }

    /// <summary>The speed chosen (1, 2 or 4).</summary>
    [field: ResetOnSceneLoad]
    public static double Speed { get; private set; } = 1;

    /// <summary>True while the watch is paused.</summary>
    [field: ResetOnSceneLoad]
    public static bool Paused { get; private set; }

    /// <summary>True from "skip to the end" until the replayed run's death.</summary>
    [field: ResetOnSceneLoad]
    public static bool Skipping { get; private set; }

    internal static void ResetStatics(StaticsReset reset)
    {
        Speed = 1;
        Paused = false;
        Skipping = false;
        if (reset < StaticsReset.Session) return;
        _end = WatchEnd.Menu;
        _returnTo = null;
        _selection = null;
        Watching = null;
    }

    /// <summary>The loop's time scale the watch asks for now.</summary>
    public static double TimeScale => Paused ? 0 : Skipping && RunTape.Replayed is null ? SkipSpeed : Speed;

    /// <summary>Watches <paramref name="recording"/> from the next scene on; <paramref name="end"/> says where its end goes
    /// (<paramref name="shown"/>: the death screen to show again). A watch begun during another keeps the first one's end.</summary>
    public static void Begin(EngineServices services, RunRecording recording, WatchEnd end, DeathScreenShown? shown)
    {
        if (Watching is null)
        {
            _end = end;
            _returnTo = shown;
            _selection = (Challenges.gunNumber, Challenges.challengeNumber);
        }
        Watching = recording;
        services.App.LoadScene(QuorvaneGame.FirstScene, () =>
        {
            services.StoreOverlay.Open();
            RunTape.PlayBack(recording);
            services.App.TimeScale = 1;
        });
    }

    /// <summary>Watches a recording whose playback the host set before the current scene was built (the command line's
    /// replay): the run starts in this scene, and the end closes the app.</summary>
    public static void BeginHere(EngineServices services, RunRecording recording)
    {
        _end = WatchEnd.Quit;
        _returnTo = null;
        _selection = null;
        Watching = recording;
        services.StoreOverlay.Open();
        if (!ReferenceEquals(RunTape.Playing, recording)) RunTape.PlayBack(recording);
    }

    /// <summary>Ends the watch: back to where it was started from, the layer's writes dropped and the playback stopped.</summary>
    public static void End(EngineServices services)
    {
        if (Watching is null) return;
        if (_end == WatchEnd.Quit)
        {
            services.App.Quit();
            return;
        }
        services.App.LoadScene(QuorvaneGame.FirstScene, () =>
        {
            RunTape.StopPlayBack();
            services.StoreOverlay.Close();
            services.App.TimeScale = 1;
            if (_selection is { } s) (Challenges.gunNumber, Challenges.challengeNumber) = s;
            _selection = null;
            Watching = null;
        });
    }

    /// <summary>Forgets a watch without a scene load (the host stops the playback: its app is closing, or a tool is done).</summary>
    public static void Abandon()
    {
        Watching = null;
        _returnTo = null;
        _selection = null;
        _end = WatchEnd.Menu;
        Speed = 1;
        Paused = false;
        Skipping = false;
    }

    /// <summary>The death screen to show again in this scene, once (null when the scene does not follow a watch that returns to one).</summary>
    public static DeathScreenShown? TakeReturn()
    {
        if (Watching is not null || _end != WatchEnd.DeathScreen) return null;
        var shown = _returnTo;
        _returnTo = null;
        return shown;
    }

    /// <summary>Plays at <paramref name="speed"/> (1, 2 or 4) and no longer paused.</summary>
    public static void SetSpeed(double speed)
    {
        if (Array.IndexOf(Speeds, speed) < 0) return;
        Speed = speed;
        Paused = false;
    }

    /// <summary>Pauses, or goes on.</summary>
    public static void TogglePause() => Paused = !Paused;

    /// <summary>Plays the rest of the run as fast as the loop goes, until its death.</summary>
    public static void SkipToEnd()
    {
        if (RunTape.Replayed is not null) return;
        Skipping = true;
        Paused = false;
    }
}
