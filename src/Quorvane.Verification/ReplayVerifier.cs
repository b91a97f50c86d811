using Quorvane.Verification.Isolated;

namespace Quorvane.Verification;

/// <summary>
/// Re-simulates uploaded recordings with the game's own simulation, one at a time, in a load context of its own made
/// once and reused: one verifier per worker thread. The recording goes in as bytes and the verdict comes out as a line
/// of text, so nothing of that context's copy of the game is shared.
/// </summary>
public sealed class ReplayVerifier
{
    private readonly Func<byte[], string, long, string> _verify;
    private readonly VerificationLimits _limits;
    private readonly Lock _oneAtATime = new();

    /// <summary>Loads a fresh copy of the game for this verifier.</summary>
    public ReplayVerifier(VerificationLimits limits)
    {
        _limits = limits;
        var own = typeof(ReplayVerifier).Assembly.Location;
        // A single-file build has no assembly files to load a second copy from.
        if (own.Length == 0) throw new InvalidOperationException("Verifiers load the game from its assembly files, which a single-file build does not have.");
        var context = new VerifierLoadContext(Path.GetDirectoryName(own)!);
        var entry = context.LoadFromAssemblyPath(own).GetType(typeof(IsolatedEntry).FullName!, throwOnError: true)!;
        _verify = entry.GetMethod(nameof(IsolatedEntry.Verify))!.CreateDelegate<Func<byte[], string, long, string>>();
    }

    /// <summary>Replays the recording within the limits' time budget; a refusal carries its reason.</summary>
    /// <remarks>The step cap is the caller's first check (<see cref="RecordingCheck"/>); the replay itself stops at the run's recorded death.</remarks>
    public ReplayVerdict Verify(byte[] recording)
    {
        lock (_oneAtATime)
        {
            if (RecordingCheck.Inspect(recording, Fingerprint.Of(_limits.ContentRoot), _limits.MaxSteps, out _, out var reason) != RecordingProblem.None)
                return ReplayVerdict.Refused(reason);
            return ReplayVerdict.Parse(_verify(recording, _limits.ContentRoot, _limits.Budget.Ticks));
        }
    }
}
