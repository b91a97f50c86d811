using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>The Redis names of the verification queue under the service's key prefix.</summary>
/// <remarks>The braces put the stream and its dead letters in one cluster slot, which the claim script needs.</remarks>
public sealed class VerificationStreamKeys(string keyPrefix)
{
    /// <summary>The consumer group every instance reads through.</summary>
    public const string Group = "verifiers";

    /// <summary>The jobs waiting or being verified.</summary>
    public RedisKey Stream { get; } = $"{keyPrefix}{{verify}}:jobs";

    /// <summary>Jobs given up on after too many deliveries, kept for an operator to look at.</summary>
    public RedisKey DeadLetters { get; } = $"{keyPrefix}{{verify}}:dead";

    /// <summary>Published after each enqueue, so idle readers look at once instead of at their next poll.</summary>
    public RedisChannel Wake { get; } = RedisChannel.Literal($"{keyPrefix}{{verify}}:wake");
}
