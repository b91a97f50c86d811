using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Web;

/// <summary>Fixed-window upload counters in Redis, one key per client, shared by every instance.</summary>
/// <remarks>
/// The window opens with a client's first upload after the previous window ended (the key's expiry), as the in-process
/// limiter does. When Redis does not answer within <see cref="Patience"/>, or failed less than a pause (<see cref="DefaultPause"/>) ago,
/// <see cref="CountAsync"/> answers null and the caller counts on its own.
/// </remarks>
internal sealed partial class RedisWindowCounter(IConnectionMultiplexer connection, string keyPrefix, TimeSpan window, ILogger<RedisWindowCounter> logger, TimeSpan? pause = null)
{
    /// <summary>The longest an upload waits for its count.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(500);

    /// <summary>After a failure, Redis is left alone this long, so an outage costs one wait, not one per upload.</summary>
    public static readonly TimeSpan DefaultPause = TimeSpan.FromSeconds(5);

    // The expiry is set when it is missing, not only on the first count, so no key can outlive its window.
    private const string Script = """
        local used = redis.call('INCR', KEYS[1])
        local left = redis.call('PTTL', KEYS[1])
        if left < 0 then
          redis.call('PEXPIRE', KEYS[1], ARGV[1])
          left = tonumber(ARGV[1])
        end
        return {used, left}
        """;

    private readonly long _windowMs = (long)window.TotalMilliseconds;
    private readonly long _pauseMs = (long)(pause ?? DefaultPause).TotalMilliseconds;
    private long _retryAt;

    /// <summary>The client's uploads in its window including this one, and the time left of it; null when Redis cannot say.</summary>
    public async ValueTask<(long Used, TimeSpan Left)?> CountAsync(string partition)
    {
        if (Environment.TickCount64 < Interlocked.Read(ref _retryAt))
        {
            return null;
        }

        try
        {
            var reply = (RedisResult[])(await connection.GetDatabase()
                .ScriptEvaluateAsync(Script, [KeyOf(partition)], [_windowMs])
                .WaitAsync(Patience))!;
            if (Interlocked.Exchange(ref _retryAt, 0) != 0)
            {
                LogRecovered(logger);
            }

            return ((long)reply[0], TimeSpan.FromMilliseconds((long)reply[1]));
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (Interlocked.Exchange(ref _retryAt, Environment.TickCount64 + _pauseMs) == 0)
            {
                LogUnavailable(logger, e.GetType().Name);
            }

            return null;
        }
    }

    // The partition is an address this service formatted itself; it goes in as the key's own value, in KEYS.
    private RedisKey KeyOf(string partition) => $"{keyPrefix}limit:uploads:{partition}";

    [LoggerMessage(Level = LogLevel.Warning, Message = "Upload rate limit: Redis does not answer ({Reason}); each instance counts uploads on its own until it does")]
    private static partial void LogUnavailable(ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Upload rate limit: Redis answers again; uploads are counted across instances")]
    private static partial void LogRecovered(ILogger logger);
}
