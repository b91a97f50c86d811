namespace Quorvane.Game.Replay;

/// <summary>
/// Everything a run is a function of, and how it ended: the game version and content fingerprint it was played on, the
/// scene's seed, the gun, and the encoded step events (trigger presses and releases, pause and release). Replaying means
/// re-simulating the scene with these, never playing back pictures.
/// </summary>
public sealed record RunRecording(string GameVersion, ulong ContentFingerprint, int Seed, int Gun, int EventCount, byte[] Events, RunResult Result)
{
    /// <summary>The value of <see cref="Challenge"/> for an ordinary climb.</summary>
    public const int NoChallenge = -1;

    /// <summary>The challenge (index 0..5 of the challenge table) the run was played for, started from the challenge
    /// screen: its gun starts lower and only that challenge counts; <see cref="NoChallenge"/> for an ordinary climb.</summary>
    public int Challenge { get; init; } = NoChallenge;
}
