using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>The whole path of a verified run with the boards, runs and nonces in Redis.</summary>
[Collection(RecordedRunsCollection.Name)]
public sealed class RedisVerifiedRunTests(RecordedRuns runs, RedisServer redis)
{
    [Fact]
    public async Task AVerifiedRunRanksInRedisAndItsTokenCannotBeUsedAgain()
    {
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

        var (_, id) = await host.UploadAsync(run.Bytes, "Ann", int.MaxValue, token);

        Assert.Equal($"verified {run.Score}", await host.VerdictAsync(id));
        Assert.Equal([$"Ann|{run.Score}"], await host.NamesAndScoresAsync());
        using var download = await host.Client.GetAsync($"{host.Server}runs/{LeaderboardTestHost.ReadCode}/{id}/recording", TestContext.Current.CancellationToken);
        Assert.Equal(run.Bytes, await download.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));
        Assert.Equal(409, (await host.UploadAsync(run.Bytes, "Bob", run.Score, token)).Status);
    }
}
