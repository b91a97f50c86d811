namespace Quorvane.Leaderboard.Verification;

/// <summary>An uploaded recording waiting to be re-simulated.</summary>
public sealed record VerificationJob(string Id, byte[] Recording, string Name, string? Token, DateTimeOffset Received);

/// <summary>Where uploads wait for a verifier: in process with SQLite, a Redis Stream shared by every instance with Redis.</summary>
public interface IVerificationQueue
{
    /// <summary>Queues a job; returns once it is durable.</summary>
    ValueTask EnqueueAsync(VerificationJob job, CancellationToken cancellationToken);

    /// <summary>Jobs for this instance to verify, each acknowledged after its result is stored (a job not acknowledged is delivered again, to this or another instance).</summary>
    IAsyncEnumerable<QueuedVerification> ReadAsync(CancellationToken cancellationToken);
}

/// <summary>A delivered job and its acknowledgement.</summary>
public abstract class QueuedVerification
{
    public abstract VerificationJob Job { get; }
    public abstract ValueTask AcknowledgeAsync(CancellationToken cancellationToken);
}
