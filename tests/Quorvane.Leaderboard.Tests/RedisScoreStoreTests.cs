/*
 * Runs the inherited score store tests against Redis by supplying the store they open, and adds
 * two tests of its own. One checks that scores are shared between stores with the same key prefix,
 * the other that a configured host really writes to Redis. The prefix and a fresh board name per
 * test keep the data apart on the one server.
 */
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>The store contract on a real Redis server, plus the service wired to Redis.</summary>
public sealed class RedisScoreStoreTests(RedisServer redis) : ScoreStoreContract
{
    [Fact]
    public async Task ASecondStoreOnTheSamePrefixSeesTheScores()
    {
        var board = NewBoard();
        var first = await OpenStoreAsync();
        await first.SubmitAsync(board, "Ann", 120, T0, TestContext.Current.CancellationToken);

        await using var second = new RedisScoreStore(redis.Address, redis.KeyPrefix);
        await second.InitializeAsync(TestContext.Current.CancellationToken);

        Assert.Equal([new ScoreEntry("Ann", 120, T0)], await second.TopAsync(board, 10, TestContext.Current.CancellationToken));
        // The score of 119 loses to the 120 written through the first store, so the comparison
        // uses shared data and not something held in each instance.
        Assert.False(await second.SubmitAsync(board, "Ann", 119, T0.AddDays(1), TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task TheServiceStoresInRedisWhenConfigured()
    {
        _ = redis.Connection;
        var board = NewBoard();
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["Store"] = "Redis",
            ["RedisConnection"] = redis.Address,
            ["RedisKeyPrefix"] = redis.KeyPrefix,
            ["Board"] = board,
        });

        await host.AddOkAsync("Ann", 10);
        await host.AddOkAsync("Bob", 20);

        Assert.Equal(["Bob|20", "Ann|10"], await host.NamesAndScoresAsync());
        // Reading the board back through a separate store shows that the host used Redis, which
        // its own answers could not prove.
        var direct = await OpenStoreAsync();
        Assert.Equal(["Bob", "Ann"], (await direct.TopAsync(board, 10, TestContext.Current.CancellationToken)).Select(e => e.Name));
    }

    protected override async Task<IScoreStore> OpenStoreAsync()
    {
        var store = new RedisScoreStore(redis.Connection, redis.KeyPrefix);
        await store.InitializeAsync(TestContext.Current.CancellationToken);
        return store;
    }
}
