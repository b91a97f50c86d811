using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>A job read from the stream; acknowledging removes it from the group's pending list and from the stream.</summary>
internal sealed class RedisQueuedVerification(VerificationJob job, RedisValue entryId, Func<RedisValue, CancellationToken, ValueTask> acknowledge)
    : QueuedVerification
{
    public override VerificationJob Job => job;

    public RedisValue EntryId => entryId;

    public override ValueTask AcknowledgeAsync(CancellationToken cancellationToken) => acknowledge(entryId, cancellationToken);
}
