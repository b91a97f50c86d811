namespace Quorvane.Game.Replay;

/// <summary>
/// Everything a run is a function of, and how it ended: the game version and content fingerprint it was played on, the
/// scene's seed, the gun, and the encoded step events (trigger presses and releases, pause and release). Replaying means
/// re-simulating the scene with these, never playing back pictures.
/// </summary>
public sealed record RunRecording(string GameVersion, ulong ContentFingerprint, int Seed, int Gun, int EventCount, byte[] Events, RunResult Result);
