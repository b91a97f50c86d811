using System.Threading.RateLimiting;

namespace Quorvane.Leaderboard.Web;

/// <summary>
/// One client's fixed window on the service's clock: the window opens with the first upload after the previous one
/// ended, and a refusal says how long is left of it. (The framework's fixed window reads its own timer and always
/// answers the whole window as the time to wait.)
/// </summary>
internal sealed class FixedWindowLimiter(int permits, TimeSpan window, TimeProvider clock) : RateLimiter
{
    private readonly Lock _gate = new();
    private DateTimeOffset _opened = DateTimeOffset.MinValue;
    private int _used;

    /// <summary>How long the client has been idle, once its window is over: the partitioned limiter drops it then.</summary>
    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (_gate)
            {
                var idle = clock.GetUtcNow() - End;
                return idle > TimeSpan.Zero ? idle : null;
            }
        }
    }

    private DateTimeOffset End => _opened == DateTimeOffset.MinValue ? DateTimeOffset.MinValue : _opened + window;

    public override RateLimiterStatistics? GetStatistics() => null;

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        var now = clock.GetUtcNow();
        lock (_gate)
        {
            // A clock that went back before the window's start counts as a new window too.
            if (now >= End || now < _opened)
            {
                _opened = now;
                _used = 0;
            }

            if (_used + permitCount <= permits)
            {
                _used += permitCount;
                return WindowLease.Granted;
            }

            return new WindowLease(End - now);
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));
}
