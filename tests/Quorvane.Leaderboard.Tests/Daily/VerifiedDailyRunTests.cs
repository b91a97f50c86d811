using System.Globalization;
using Quorvane.Leaderboard.Tests.Support;
using Quorvane.Leaderboard.Tests.Verification;

namespace Quorvane.Leaderboard.Tests.Daily;

/// <summary>A genuine daily run through the whole path on each store: upload with a daily token, replay, the day's top,
/// the recording's download and its replay in the game, and the recording gone with its day.</summary>
[Collection(RecordedRunsCollection.Name)]
public sealed class VerifiedDailyRunTests(RecordedRuns runs, RedisServer redis)
{
    private const string Read = LeaderboardTestHost.ReadCode;

    // The test host's clock starts at 2026-03-01 12:00 UTC.
    private static readonly DateOnly Today = new(2026, 3, 1);

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    public static TheoryData<string> Stores => ["Sqlite", "Redis"];

    private async Task<LeaderboardTestHost> StartAsync(string store)
    {
        var settings = new Dictionary<string, string?> { ["RunTokenKey"] = RunClient.TokenKey, ["DailyDays"] = "2" };
        if (store == "Redis")
        {
            _ = redis.Connection;
            settings["Store"] = "Redis";
            settings["RedisConnection"] = redis.Address;
            settings["RedisKeyPrefix"] = redis.KeyPrefix + Guid.NewGuid().ToString("N") + ":";
            settings["Board"] = "b" + Guid.NewGuid().ToString("N");
        }

        return await LeaderboardTestHost.StartAsync(settings);
    }

    private static async Task<(int Status, string Text)> GetAsync(LeaderboardTestHost host, string path)
    {
        using var response = await host.Client.GetAsync(host.Server + path, Ct);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(Ct));
    }

    private static async Task<(int Status, byte[] Bytes)> DownloadAsync(LeaderboardTestHost host, string id)
    {
        using var response = await host.Client.GetAsync($"{host.Server}runs/{Read}/{id}/recording", Ct);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(Ct));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_verified_daily_runs_recording_is_served_from_its_top_row_and_goes_with_its_day(string store)
    {
        await using var host = await StartAsync(store);
        var run = runs.Long;
        var token = host.Token(run.Recording.Seed, daily: Today);
        host.PlayOut(run);

        var (status, uploaded) = await host.UploadAsync(run.Bytes, "Ann", run.Score, token);
        Assert.Equal(202, status);
        Assert.Equal($"verified {run.Score}", await host.VerdictAsync(uploaded));

        // The id a player picks is the one the day's top lists, not one the test kept.
        var top = await GetAsync(host, "daily/" + Read + "/2026-03-01/top");
        Assert.Equal((200, $"1|Ann|{run.Score.ToString(CultureInfo.InvariantCulture)}|{uploaded}\n"), top);
        var id = top.Text.TrimEnd('\n').Split('|')[3];
        var (downloaded, bytes) = await DownloadAsync(host, id);
        Assert.Equal(200, downloaded);
        Assert.Equal(run.Bytes, bytes);
        Assert.Empty(await host.RowsAsync());

        var file = Path.Combine(runs.Folder, $"daily-{store}-{id}.qrpl");
        await File.WriteAllBytesAsync(file, bytes, Ct);
        var replay = GameProcess.Replay(file);
        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains($"replay {run.PrintedResult}", replay.StdOut, StringComparison.Ordinal);

        // Two kept days: a day later it is still there, two days later the day and its recording are gone.
        host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(200, (await DownloadAsync(host, id)).Status);
        host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(404, (await DownloadAsync(host, id)).Status);
        Assert.Equal(404, (await GetAsync(host, "daily/" + Read + "/2026-03-01/top")).Status);
    }
}
