namespace Quorvane.Leaderboard.Verification.Interim;

/// <summary>
/// The stage each queued run goes through before its result is stored. The replaying verifier plugs in here; until it
/// is merged the service registers none, and runs are taken only by a host that registers one (the scale-out tests'
/// tools/ScaleoutInstance).
/// </summary>
public interface IRunVerifier
{
    ValueTask<RunVerdict> VerifyAsync(VerificationJob job, CancellationToken cancellationToken);
}

/// <summary>A run's score as verified, or why it is refused.</summary>
public sealed record RunVerdict(int? Score, string? Refusal)
{
    public static RunVerdict Verified(int score) => new(score, null);

    public static RunVerdict Refused(string reason) => new(null, reason);
}
