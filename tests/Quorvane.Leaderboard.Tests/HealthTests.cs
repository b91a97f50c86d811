/*
 * Starts real hosts and asks their probes over HTTP, to pin down which of them depend on the
 * store. Readiness must follow the store, while "/health" keeps answering 200 when it fails.
 * BrokenStore supplies a store that fails from the start, and a private Redis is stopped and
 * resumed to show failure and recovery within one running host. That change is awaited through
 * EventuallyAsync, which polls readiness until the wanted status appears.
 */
using Microsoft.Extensions.DependencyInjection;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>Liveness, readiness and the older "/health" probe.</summary>
public sealed class HealthTests
{
    [Fact]
    public async Task OnAWorkingStoreEveryProbeAnswers200()
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["BasePath"] = "/games/q" });

        Assert.Equal((200, "ok"), await RawHttp.GetAsync(host.Server, "/games/q/health"));
        Assert.Equal((200, "Healthy"), await RawHttp.GetAsync(host.Server, "/games/q/health/live"));
        Assert.Equal((200, "Healthy"), await RawHttp.GetAsync(host.Server, "/games/q/health/ready"));
    }

    [Fact]
    public async Task ABrokenStoreFailsReadinessOnlyAndTheReasonStaysOutOfTheAnswer()
    {
        await using var host = await LeaderboardTestHost.StartAsync(services: s => s.AddSingleton<IScoreStore>(new BrokenStore()));

        Assert.Equal((200, "ok"), await RawHttp.GetAsync(host.Server, "/health"));
        Assert.Equal((200, "Healthy"), await RawHttp.GetAsync(host.Server, "/health/live"));
        // Comparing the whole body is what shows that the exception's text, with its path, is not
        // passed on to the caller.
        var ready = await RawHttp.GetAsync(host.Server, "/health/ready");
        Assert.Equal((503, "Unhealthy"), ready);
    }

    [Fact]
    public async Task ReadinessFailsWhileRedisIsStoppedAndRecoversWhenItReturns()
    {
        // This test stops the server, so it needs one that no other test relies on.
        using var redis = PrivateRedis.Start();
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["Store"] = "Redis",
            ["RedisConnection"] = redis.Address,
            ["RedisKeyPrefix"] = "quorvane-health-test:",
        });
        // Passing first proves that the later 503 comes from the stop and not from a bad setup.
        Assert.Equal(200, await ReadyAsync(host));
        await host.AddOkAsync("Ann", 10);

        redis.Stop();
        Assert.True(await EventuallyAsync(host, 503, TimeSpan.FromSeconds(15)), "readiness still passes with Redis stopped");
        Assert.Equal((200, "ok"), await RawHttp.GetAsync(host.Server, "/health"));
        using (var refused = await host.AddAsync("Bob", 20))
        {
            Assert.Equal(503, (int)refused.StatusCode);
        }

        redis.Resume();
        Assert.True(await EventuallyAsync(host, 200, TimeSpan.FromSeconds(30)), "readiness did not recover once Redis was back");
        // The upload refused during the outage now succeeds on the same host, so recovery needs no
        // restart.
        await host.AddOkAsync("Bob", 20);
    }

    private static async Task<int> ReadyAsync(LeaderboardTestHost host) => (await RawHttp.GetAsync(host.Server, "/health/ready")).Status;

    /// <summary>
    /// Returns false at the limit instead of failing, so the caller words the message. The limit is
    /// checked only before each probe, so a slow probe can overrun it.
    /// </summary>
    private static async Task<bool> EventuallyAsync(LeaderboardTestHost host, int status, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (await ReadyAsync(host) == status)
            {
                return true;
            }

            await Task.Delay(200);
        }

        return false;
    }

    /// <summary>
    /// Initialization succeeds so that the host can start; the probe, writes and reads then throw
    /// at the call itself, before any task is returned.
    /// </summary>
    private sealed class BrokenStore : IScoreStore, IStoreProbe
    {
        public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task ProbeAsync(CancellationToken cancellationToken) => throw new IOException("disk gone at /secret/path");

        public Task<bool> SubmitAsync(string board, string name, int score, DateTimeOffset when, CancellationToken cancellationToken) =>
            throw new IOException("disk gone");

        public Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken) =>
            throw new IOException("disk gone");
    }
}
