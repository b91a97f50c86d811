namespace Quorvane.Leaderboard.Storage;

/// <summary>
/// What verifying uploaded runs keeps beside the boards, in the same store so every instance on it shares it: the run
/// token key, the used token nonces, each run's status, and the recordings of the rows they ranked.
/// </summary>
public interface IRunStore
{
    /// <summary>The service's run token key: the one stored, or <paramref name="proposed"/> when none was (kept from then on).</summary>
    Task<byte[]> RunTokenKeyAsync(byte[] proposed, CancellationToken cancellationToken);

    /// <summary>Marks a token's nonce used until <paramref name="until"/>; false when it was used already.</summary>
    Task<bool> UseNonceAsync(string nonce, DateTimeOffset now, DateTimeOffset until, CancellationToken cancellationToken);

    /// <summary>Sets a run's status ("pending", "refused …"), keeping nothing else of it.</summary>
    Task SetRunStatusAsync(string runId, string status, DateTimeOffset when, CancellationToken cancellationToken);

    /// <summary>
    /// Ranks a replayed run: its row replaces the name's when its score is strictly higher (and then its recording is kept,
    /// the replaced row's dropped), and its status is set. Idempotent by run id. True when the board changed.
    /// </summary>
    Task<bool> RankRunAsync(RankedRun run, CancellationToken cancellationToken);

    /// <summary>A run's status text, or null for a run the store never received.</summary>
    Task<string?> RunStatusAsync(string runId, CancellationToken cancellationToken);

    /// <summary>The recording of a run whose row is on a board, or null.</summary>
    Task<byte[]?> RecordingAsync(string runId, CancellationToken cancellationToken);
}
