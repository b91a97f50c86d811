using Quorvane.Game.Replay;

namespace Quorvane.Game;

/// <summary>
/// The replays through the game's front door: a host sets the recording to play before the scene that plays it is
/// built (so before it has a <see cref="QuorvaneGame"/> attached), reads how it ended, and keeps the last run's recording.
/// </summary>
public static class GameReplays
{
    /// <summary>The game version written into recordings; a recording of another version is refused.</summary>
    public static string GameVersion => RunTape.GameVersion;

    /// <summary>Gives the fingerprint of the content being played, for the recordings of the runs to come.</summary>
    public static void UseContentFingerprint(Func<ulong> fingerprint) => RunTape.ContentFingerprint = fingerprint;

    /// <summary>Plays <paramref name="recording"/> back from the next scene load on.</summary>
    public static void PlayBack(RunRecording recording) => RunTape.PlayBack(recording);

    /// <summary>Back to the player's own input; a replay being watched is forgotten.</summary>
    public static void StopPlayBack()
    {
        RunTape.StopPlayBack();
        ReplayWatch.Abandon();
    }

    /// <summary>How the replay ended, or null while it still plays (or none is playing).</summary>
    public static RunResult? Replayed => RunTape.Replayed;

    /// <summary>The last run the player played, or null before the first death.</summary>
    public static RunRecording? Last => RunTape.Last;
}
