using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>The Redis names of a board's verification queue under the service's key prefix.</summary>
/// <remarks>The braces put the stream and its dead letters in one cluster slot, which the claim script needs. The board is
/// part of the names because a job carries no board: services of two boards on one Redis and prefix must not verify
/// (and rank) each other's runs.</remarks>
public sealed class VerificationStreamKeys(string keyPrefix, string board)
{
    /// <summary>The consumer group every instance reads through.</summary>
    public const string Group = "verifiers";

    /// <summary>The jobs waiting or being verified.</summary>
    public RedisKey Stream { get; } = $"{keyPrefix}{board}:{{verify}}:jobs";

    /// <summary>Jobs given up on after too many deliveries, kept for an operator to look at.</summary>
    public RedisKey DeadLetters { get; } = $"{keyPrefix}{board}:{{verify}}:dead";

    /// <summary>Published after each enqueue, so idle readers look at once instead of at their next poll.</summary>
    public RedisChannel Wake { get; } = RedisChannel.Literal($"{keyPrefix}{board}:{{verify}}:wake");
}
