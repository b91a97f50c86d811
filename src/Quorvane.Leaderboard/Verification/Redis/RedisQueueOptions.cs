namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>How the Redis queue hands out and takes back jobs.</summary>
/// <param name="ClaimIdle">An entry delivered this long ago and not acknowledged is taken over by another consumer.</param>
/// <param name="MaxDeliveries">An entry is dead-lettered instead of being delivered once more than this.</param>
/// <param name="IdlePoll">How often an idle reader looks at the stream when no wake-up message arrives.</param>
public sealed record RedisQueueOptions(TimeSpan ClaimIdle, int MaxDeliveries, TimeSpan IdlePoll)
{
    /// <summary>Dead letters kept (approximately; Redis trims whole nodes).</summary>
    public int DeadLetterCap { get; init; } = 10_000;

    /// <summary>A consumer with nothing pending that has not read for this long is removed from the group.</summary>
    public TimeSpan ForgetConsumersAfter { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long a reader waits after Redis failed before it tries again.</summary>
    public TimeSpan RetryAfterFailure { get; init; } = TimeSpan.FromSeconds(1);

    public static RedisQueueOptions From(LeaderboardSettings settings) =>
        new(TimeSpan.FromSeconds(settings.VerifyClaimIdleSeconds), settings.VerifyMaxDeliveries, TimeSpan.FromMilliseconds(250));
}
