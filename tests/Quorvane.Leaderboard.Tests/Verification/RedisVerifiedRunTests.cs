/*
 * Runs the path from token to board with the store set to Redis. Each host gets the shared
 * server's address and key prefix but a random board name, so hosts on the same prefix stay apart
 * by board alone. A token is made for the recording's seed first, then PlayOut is called, and only
 * then is the recording uploaded, because an upload straight after its token is refused as too
 * fast.
 */
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>The whole path of a verified run with the boards, runs and nonces in Redis.</summary>
[Collection(RecordedRunsCollection.Name)]
public sealed class RedisVerifiedRunTests(RecordedRuns runs, RedisServer redis)
{
    [Fact]
    public async Task AVerifiedRunRanksInRedisAndItsTokenCannotBeUsedAgain()
    {
        // The value is discarded; only the reading of the property matters, and it comes before a
        // host is given the address.
        _ = redis.Connection;
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["Store"] = "Redis",
            ["RedisConnection"] = redis.Address,
            ["RedisKeyPrefix"] = redis.KeyPrefix,
            ["Board"] = "b" + Guid.NewGuid().ToString("N"),
            ["RunTokenKey"] = RunClient.TokenKey,
        });
        var run = runs.Short;
        var token = host.Token(run.Recording.Seed);
        host.PlayOut(run);

        // The claim is int.MaxValue, so finding run.Score in the verdict and on the board shows
        // that the replay sets the score.
        var (_, id) = await host.UploadAsync(run.Bytes, "Ann", int.MaxValue, token);

        Assert.Equal($"verified {run.Score}", await host.VerdictAsync(id));
        Assert.Equal([$"Ann|{run.Score}"], await host.NamesAndScoresAsync());
        using var download = await host.Client.GetAsync($"{host.Server}runs/{LeaderboardTestHost.ReadCode}/{id}/recording", TestContext.Current.CancellationToken);
        Assert.Equal(run.Bytes, await download.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));
        Assert.Equal(409, (await host.UploadAsync(run.Bytes, "Bob", run.Score, token)).Status);
    }

    [Fact]
    public async Task ServicesOfTwoBoardsOnOnePrefixVerifyOnlyTheirOwnRuns()
    {
        _ = redis.Connection;
        await using var first = await StartOnBoardAsync("b" + Guid.NewGuid().ToString("N"));
        await using var second = await StartOnBoardAsync("b" + Guid.NewGuid().ToString("N"));
        var run = runs.Short;
        // One recording can be uploaded six times, but a token is good for one upload, so each
        // gets its own.
        var tokens = Enumerable.Range(0, 6).Select(_ => first.Token(run.Recording.Seed)).ToList();
        first.PlayOut(run);

        // The other board's workers read too; were the queue shared, they could take the job and rank it on their board.
        var ids = new List<string>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var (status, id) = await first.UploadAsync(run.Bytes, $"Ann{i}", run.Score, tokens[i]);
            Assert.True(status == 202, $"upload {i}: {status} {id}");
            ids.Add(id);
        }

        foreach (var id in ids)
        {
            Assert.Equal($"verified {run.Score}", await first.VerdictAsync(id));
        }

        // Both boards are read after all six verdicts are in, so the second is not empty merely
        // because work is still waiting.
        Assert.Equal(6, (await first.NamesAndScoresAsync()).Length);
        Assert.Empty(await second.NamesAndScoresAsync());
    }

    private async Task<LeaderboardTestHost> StartOnBoardAsync(string board) => await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
    {
        ["Store"] = "Redis",
        ["RedisConnection"] = redis.Address,
        ["RedisKeyPrefix"] = redis.KeyPrefix,
        ["Board"] = board,
        ["RunTokenKey"] = RunClient.TokenKey,
    });
}
