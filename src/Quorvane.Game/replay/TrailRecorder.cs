using Quorvane.Engine.Physics;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>
/// The trail of the run in play: the run's recording hands it the gun's first copy after every step, and the steps the gun
/// moves go into one buffer made once (room for about fourteen minutes before it doubles), so a climbing frame allocates
/// nothing. Steps with the gun frozen by the pause are left out, as a ghost waits out the live run's pauses the same way.
/// </summary>
public static class TrailRecorder
{
    /// <summary>The buffer's first size: a ten-minute climb fits without growing it.</summary>
    public const int InitialCapacity = 128 * 1024;

    /// <summary>A trail stops growing here (some hours of climbing): the ghost of a longer run vanishes where its trail ends.</summary>
    public const int MaxBytes = GhostTrailFormat.MaxBytes - 256;

    [KeptAcrossScenes("one pose buffer made once and cleared by every run start, so recording allocates nothing")]
    private static readonly TrailWriter Writer = new(InitialCapacity);

    /// <summary>Empties the trail for a new run.</summary>
    public static void Begin() => Writer.Clear();

    /// <summary>Takes the gun's first copy after a step; nothing while the pause holds it.</summary>
    public static void Add(Rigidbody2D first)
    {
        if (!first.Simulated || Writer.Length > MaxBytes) return;
        var p = first.Position;
        Writer.Add(new GhostPose(p.X, p.Y, first.Rotation));
    }

    /// <summary>The trail of the run just recorded, tied to its recording.</summary>
    public static GhostTrail Finish(RunRecording recording) =>
        new(recording.Seed, recording.Gun, recording.Result.Score, recording.Result.PoseChecksum, Writer.Steps, Writer.Bytes.ToArray());

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset >= StaticsReset.Session) Writer.Clear();
    }
}
