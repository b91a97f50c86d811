using Quorvane.Engine.Logging;
using Quorvane.Game;
using Quorvane.Game.Replay;

namespace Quorvane.Verification;

/// <summary>Why an upload is refused before any replay.</summary>
public enum RecordingProblem
{
    /// <summary>Nothing: the recording may be replayed.</summary>
    None,

    /// <summary>Not a readable recording (cut, damaged, another format).</summary>
    Malformed,

    /// <summary>Made with another game version or other content, so this service cannot replay it.</summary>
    Elsewhere,

    /// <summary>Its run lasts longer than the step cap.</summary>
    TooLong,
}

/// <summary>The header facts of an upload the service checks at once: its seed and the death step it claims.</summary>
public readonly record struct RecordingFacts(int Seed, long DeathStep, int Score);

/// <summary>
/// Reads an upload's header without playing it: the file format, the game version, the content fingerprint and the step
/// cap. Pure reading of bytes, with no class-wide value of the game touched, so it runs in the service's own context.
/// </summary>
public static class RecordingCheck
{
    /// <summary>The problem and its one-line reason, or <see cref="RecordingProblem.None"/> with the facts.</summary>
    public static RecordingProblem Inspect(ReadOnlySpan<byte> bytes, ulong contentFingerprint, long maxSteps, out RecordingFacts facts, out string reason)
    {
        facts = default;
        if (!RunRecordingFormat.TryRead(bytes, out var recording, out var why))
        {
            reason = $"the recording cannot be read: {why}";
            return RecordingProblem.Malformed;
        }
        if (recording!.GameVersion != GameReplays.GameVersion)
        {
            reason = $"the recording was made with game version {LogText.Escape(recording.GameVersion)}; this service plays version {GameReplays.GameVersion}";
            return RecordingProblem.Elsewhere;
        }
        if (recording.ContentFingerprint != contentFingerprint)
        {
            reason = $"the recording was made on other content (fingerprint {recording.ContentFingerprint:x16}; this service plays {contentFingerprint:x16})";
            return RecordingProblem.Elsewhere;
        }
        if (recording.Result.DeathStep > maxSteps)
        {
            reason = $"the run lasts {recording.Result.DeathStep} steps, more than the {maxSteps} this service replays";
            return RecordingProblem.TooLong;
        }
        facts = new RecordingFacts(recording.Seed, recording.Result.DeathStep, recording.Result.Score);
        reason = "";
        return RecordingProblem.None;
    }
}
