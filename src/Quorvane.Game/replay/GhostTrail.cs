namespace Quorvane.Game.Replay;

/// <summary>
/// The path a run's gun took, kept to be shown as a ghost beside a later run on the same seed: the run it belongs to (seed,
/// gun, score and pose checksum, which tells its recording apart from every other) and the gun's first copy's pose at each
/// step it moved, coded by <see cref="TrailCoding"/>. A replay re-simulates a run; a trail only shows it, so a ghost can
/// climb beside a live run, which holds the game's class-wide values and leaves no room for a second simulation.
/// </summary>
public sealed record GhostTrail(int Seed, int Gun, int Score, ulong PoseChecksum, int Steps, byte[] Poses)
{
    /// <summary>True when the trail is the path of <paramref name="recording"/>.</summary>
    public bool Belongs(RunRecording recording) =>
        recording.Seed == Seed && recording.Gun == Gun && recording.Result.Score == Score && recording.Result.PoseChecksum == PoseChecksum;
}
