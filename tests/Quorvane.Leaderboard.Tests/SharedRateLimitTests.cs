/*
 * Tests the upload limit that several instances share through Redis, and the local window that
 * takes over when Redis does not answer. The first test runs two whole hosts on one server. The
 * others join RedisWindowCounter, SharedWindowLimiter and a local FixedWindowLimiter by hand, with
 * a private server they can stop or freeze. The local window runs on a manual clock, while the
 * shared count runs in real time.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Tests.Support;
using Quorvane.Leaderboard.Web;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Tests;

/// <summary>With Redis the upload limit holds across instances; without an answer from Redis each instance counts alone.</summary>
public sealed class SharedRateLimitTests(RedisServer redis)
{
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(600);

    [Fact]
    public async Task TwoInstancesOnOneRedisShareEachClientsLimit()
    {
        // The counters live under a prefix of this test's own, so uploads made by other tests do
        // not use up the allowance.
        await using var prefix = new ScopedPrefix(redis);
        var settings = new Dictionary<string, string?>
        {
            ["Store"] = "Redis",
            ["RedisConnection"] = redis.Address,
            ["RedisKeyPrefix"] = prefix.Value,
            ["UploadsPerWindow"] = "3",
            ["WindowSeconds"] = "600",
        };
        await using var first = await LeaderboardTestHost.StartAsync(settings);
        await using var second = await LeaderboardTestHost.StartAsync(settings);

        var answers = new List<HttpStatusCode>();
        TimeSpan? retryAfter = null;
        // The first host gets three of these uploads and the second two, so neither would refuse
        // anything by its own count of three. The refusals of the fourth and fifth can only come
        // from the shared count.
        foreach (var host in new[] { first, second, first, second, first })
        {
            // The score is the number of answers so far, 0 to 4. The last accepted upload has
            // score 2, which is the row expected at the end.
            using var answer = await host.AddAsync("Ann", answers.Count);
            answers.Add(answer.StatusCode);
            // Accepted answers have no such header, so this keeps the value from the first
            // refusal.
            retryAfter ??= answer.Headers.RetryAfter?.Delta;
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
        // Real time passes here, so up to 10 seconds may have gone from the 600 by the first
        // refusal.
        Assert.InRange(retryAfter!.Value, TimeSpan.FromSeconds(590), Window);
        Assert.Equal(["Ann|2"], await second.NamesAndScoresAsync());
    }

    [Theory]
    [InlineData("nothing listens")]
    [InlineData("the server hangs")]
    public async Task WithoutAnAnswerFromRedisTheInstanceCountsAloneAndLogsOnce(string fault)
    {
        var log = new CapturingLoggerProvider();
        using var server = PrivateRedis.Start();
        // The connection is made while the server still runs, so the fault hits a link that was
        // already working.
        await using var connection = await ConnectionMultiplexer.ConnectAsync(RedisLink.OptionsFor(server.Address));
        if (fault == "nothing listens")
        {
            server.Stop();
        }
        else
        {
            server.Freeze();
        }

        var counter = new RedisWindowCounter(connection, "quorvane-limit-test:", Window, new LoggerFactory([log]).CreateLogger<RedisWindowCounter>());
        var clock = new ManualClock();
        using var limiter = new SharedWindowLimiter("198.51.100.7", 2, counter, new FixedWindowLimiter(2, Window, clock));

        var leases = new List<RateLimitLease>();
        for (var i = 0; i < 3; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(10));
            // The outer time limit makes the test fail, not hang, if the limiter waits for a
            // frozen server without end.
            leases.Add(await limiter.AcquireAsync(1, TestContext.Current.CancellationToken).AsTask().WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        }

        Assert.Equal([true, true, false], leases.Select(l => l.IsAcquired));
        Assert.True(leases[2].TryGetMetadata(MetadataName.RetryAfter, out var retryAfter));
        // The local window opens with the first upload at 10 s and the third comes at 30 s, so 600
        // - 20 = 580 seconds remain.
        Assert.Equal(TimeSpan.FromSeconds(580), retryAfter);
        // Three uploads go without the shared count, yet only one warning may appear, so an outage
        // does not fill the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("counts uploads on its own", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WhenRedisReturnsTheSharedCountDecidesAgain()
    {
        using var server = PrivateRedis.Start();
        var log = new CapturingLoggerProvider();
        await using var connection = await ConnectionMultiplexer.ConnectAsync(RedisLink.OptionsFor(server.Address));
        var counter = new RedisWindowCounter(connection, "quorvane-limit-test:", Window, new LoggerFactory([log]).CreateLogger<RedisWindowCounter>(), pause: TimeSpan.FromMilliseconds(200));
        // This clock is never advanced, so once the offline upload has used the single place the
        // local window cannot reopen. A later success must therefore come from the shared count.
        using var local = new FixedWindowLimiter(1, Window, new ManualClock());
        using var limiter = new SharedWindowLimiter("198.51.100.8", 1, counter, local);

        server.Stop();
        using var offline = await limiter.AcquireAsync(1, TestContext.Current.CancellationToken);
        server.Resume();
        var online = await EventuallyAcquiredAsync(limiter);

        Assert.True(offline.IsAcquired, "the instance's own window had room");
        Assert.True(online, "the shared count never let the client through once Redis was back");
        // The shared allowance of one was spent by the upload just let through, so this one is
        // refused and brings the stored count to 2.
        using var refused = await limiter.AcquireAsync(1, TestContext.Current.CancellationToken);
        Assert.False(refused.IsAcquired);
        // The upload let through and the one refused; nothing counted while Redis was away.
        Assert.Equal(2L, (long)await connection.GetDatabase().StringGetAsync("quorvane-limit-test:limit:uploads:198.51.100.8"));
        Assert.Contains(log.Entries, e => e.Message.Contains("answers again", StringComparison.Ordinal));
    }

    // Until Redis is reachable again the local window (already used up) refuses; the first shared count lets it through.
    private static async Task<bool> EventuallyAcquiredAsync(SharedWindowLimiter limiter)
    {
        // The deadline uses real time because reconnecting does; running out returns false, which
        // the caller reports with its own message.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            using var lease = await limiter.AcquireAsync(1, TestContext.Current.CancellationToken);
            if (lease.IsAcquired)
            {
                return true;
            }

            await Task.Delay(100, TestContext.Current.CancellationToken);
        }

        return false;
    }
}
