using Quorvane.Engine.Loop;
using Quorvane.Game;
using Quorvane.Game.Replay;

namespace Quorvane.App.Hosting;

/// <summary>
/// Re-simulates a recorded run in a host whose scene was loaded with the recording in <see cref="GameReplays.PlayBack"/>: starts
/// the recorded gun's run through the main menu's own run start and runs frames until the run's death settles its result.
/// </summary>
internal static class ReplayPlayer
{
    /// <summary>Frames after the recorded death step (at the shortest frames) before a replay that does not die gives up.</summary>
    private const int GraceFrames = 600;

    /// <summary>Plays the run with frames of the lengths <paramref name="frameDelta"/> gives (by frame number); the result, or null with <paramref name="problem"/>.</summary>
    public static RunResult? Play(GameHost host, RunRecording recording, Func<long, double> frameDelta, out string problem)
    {
        if (!TryStart(host, recording, out problem)) return null;
        var driver = new HeadlessDriver(host.Loop);
        var limit = recording.Result.DeathStep * 20 + GraceFrames * 20L;
        for (long frame = 1; frame <= limit && GameReplays.Replayed is null; frame++)
        {
            driver.FrameDelta = frameDelta(frame);
            driver.Frame();
        }
        if (GameReplays.Replayed is { } result) return result;
        problem = $"the replayed run did not end by step {recording.Result.DeathStep + GraceFrames}";
        return null;
    }

    /// <summary>Starts the recorded gun's run in the loaded scene; the frames that follow play it.</summary>
    public static bool TryStart(GameHost host, RunRecording recording, out string problem)
    {
        problem = "";
        if (host.Game.StartReplay(recording.Gun)) return true;
        problem = "the scene has no main menu to start the run from";
        return false;
    }

    /// <summary>The recording's problem for this game and content, or null when it can be played here.</summary>
    public static string? Refusal(RunRecording recording, ulong contentFingerprint) => ReplayFiles.Refusal(recording, contentFingerprint);
}
