using System.Threading.RateLimiting;

namespace Quorvane.Leaderboard.Web;

/// <summary>
/// One client's fixed window counted in Redis, so the limit holds across every instance on it. While Redis does not
/// answer, the instance's own window for the client decides: uploads stay limited (per instance, as with one instance)
/// and are never held up waiting for Redis nor refused because of it; a refusal then would wrongly tell the game it
/// sent too much, and the upload that gets through meets the store's own clear 503.
/// </summary>
internal sealed class SharedWindowLimiter(string partition, int permits, RedisWindowCounter counter, FixedWindowLimiter fallback) : RateLimiter
{
    private long _lastUse = Environment.TickCount64;

    /// <summary>Idle since the last upload; the partitioned limiter drops it (the count lives on in Redis).</summary>
    public override TimeSpan? IdleDuration =>
        fallback.IdleDuration is { } local ? TimeSpan.FromMilliseconds(Math.Min(local.TotalMilliseconds, Environment.TickCount64 - Interlocked.Read(ref _lastUse))) : null;

    public override RateLimiterStatistics? GetStatistics() => null;

    // The framework tries this first and, when it is refused, waits on AcquireAsync: an answer from Redis needs the wait.
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Undecided;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref _lastUse, Environment.TickCount64);
        if (await counter.CountAsync(partition) is not { } count)
        {
            return fallback.AttemptAcquire(permitCount);
        }

        return count.Used <= permits ? WindowLease.Granted : new WindowLease(count.Left);
    }

    private static readonly WindowLease Undecided = new(TimeSpan.Zero);
}
