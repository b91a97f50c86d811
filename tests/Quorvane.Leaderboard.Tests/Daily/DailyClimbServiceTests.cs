/*
 * Runs the daily boards against a test host with a movable clock, on SQLite and, for the theories
 * fed by Stores, on Redis too. Runs are submitted straight to the host's IDailyBoard, which skips
 * upload and replay, and are then read back over HTTP through the pipe, top and recording
 * addresses. What is served depends on the host's clock, so the tests cross midnight or age a day
 * out by advancing it, never by waiting. Every test starts its own host, and on Redis each host
 * also gets its own key prefix.
 */
using Microsoft.Extensions.DependencyInjection;
using Quorvane.Leaderboard.Daily;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Daily;

/// <summary>The daily climb through the real HTTP pipeline: today's day and seed, the day boards fed by verified daily
/// runs, and the kept days.</summary>
public sealed class DailyClimbServiceTests(RedisServer redis)
{
    private const string Read = LeaderboardTestHost.ReadCode;

    // The test host's clock starts at 2026-03-01 12:00 UTC.
    private static readonly DateOnly Today = new(2026, 3, 1);

    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    /// <summary>
    /// StartAsync compares against exactly "Redis"; any other name leaves the store setting out and
    /// runs on the host's default.
    /// </summary>
    public static TheoryData<string> Stores => ["Sqlite", "Redis"];

    /// <summary>
    /// A null days leaves DailyDays unset, so the test then runs with whatever number of kept days
    /// the host has by default.
    /// </summary>
    private async Task<LeaderboardTestHost> StartAsync(string store, int? days = null)
    {
        var settings = new Dictionary<string, string?>();
        if (store == "Redis")
        {
            _ = redis.Connection;
            settings["Store"] = "Redis";
            settings["RedisConnection"] = redis.Address;
            // A prefix of this host alone: the day keys of another test on the same days cannot meet these.
            settings["RedisKeyPrefix"] = redis.KeyPrefix + Guid.NewGuid().ToString("N") + ":";
        }

        if (days is { } d)
        {
            settings["DailyDays"] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return await LeaderboardTestHost.StartAsync(settings);
    }

    /// <summary>
    /// Callers append paths such as "daily/..." with no leading slash, so this address has to end
    /// in one.
    /// </summary>
    private static string Root(LeaderboardTestHost host) => host.Server.ToString();

    private static async Task<(int Status, string Text)> GetAsync(LeaderboardTestHost host, string path)
    {
        using var response = await host.Client.GetAsync(Root(host) + path, Cancel);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(Cancel));
    }

    /// <summary>
    /// Submitting through the service from the host's own container lets a test choose name, score,
    /// run id and recording freely, with no token or played run needed.
    /// </summary>
    private static IDailyBoard Board(LeaderboardTestHost host) => host.Services.GetRequiredService<IDailyBoard>();

    // A stand-in recording that names its run, so a download shows whose bytes it got.
    private static byte[] Recording(string runId) => System.Text.Encoding.UTF8.GetBytes("recording of " + runId);

    /// <summary>
    /// Returns the status beside the body instead of throwing on failure, so a test can assert a
    /// 404 for a recording that is not kept.
    /// </summary>
    private static async Task<(int Status, byte[] Bytes)> DownloadAsync(LeaderboardTestHost host, string runId)
    {
        using var response = await host.Client.GetAsync($"{Root(host)}runs/{Read}/{runId}/recording", Cancel);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(Cancel));
    }

    [Fact]
    public async Task Today_answers_the_date_the_games_seed_of_it_and_the_seconds_left_in_the_UTC_day()
    {
        await using var host = await StartAsync("Sqlite");

        // The seeds are FNV-1a 32 of "2026-03-01" and "2026-03-02", masked to 31 bits, worked out apart from the game.
        Assert.Equal((200, "2026-03-01|584261553|43200"), await GetAsync(host, $"daily/{Read}"));
        // Noon plus 11:59:59.5 is 23:59:59.5. The half second left must be answered as 1, so the
        // count is rounded up and does not reach 0 while the day still runs.
        host.Clock.Advance(TimeSpan.FromHours(11) + TimeSpan.FromMinutes(59) + TimeSpan.FromSeconds(59.5));
        Assert.Equal((200, "2026-03-01|584261553|1"), await GetAsync(host, $"daily/{Read}"));
        // Exactly midnight already belongs to the new day: the date and seed change together and
        // the full 86400 seconds are left.
        host.Clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal((200, "2026-03-02|533928696|86400"), await GetAsync(host, $"daily/{Read}"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_verified_daily_run_reaches_its_days_board_and_top_and_never_the_main_board(string store)
    {
        await using var host = await StartAsync(store);
        var board = Board(host);

        await board.SubmitAsync(Today, "Ann", 120, "run-a1", Recording("run-a1"), Cancel);
        await board.SubmitAsync(Today, "Bo", 300, "run-b1", Recording("run-b1"), Cancel);
        // A name keeps its best run of the day: a lower one changes nothing, a higher one replaces run and score.
        await board.SubmitAsync(Today, "Ann", 90, "run-a2", Recording("run-a2"), Cancel);
        // Cy ties Bo's 300 at this point, but Bo's later 310 settles the order, so the expected
        // result does not rest on how ties are broken.
        await board.SubmitAsync(Today, "Cy", 300, "run-c1", Recording("run-c1"), Cancel);
        await board.SubmitAsync(Today, "Bo", 310, "run-b2", Recording("run-b2"), Cancel);

        var pipe = await GetAsync(host, $"daily/{Read}/2026-03-01/pipe");
        Assert.Equal(200, pipe.Status);
        // Only the name and score of each line are compared; whatever follows them is cut off
        // before the check.
        Assert.Equal(["Bo|310", "Cy|300", "Ann|120"], pipe.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => string.Join('|', l.Split('|')[..2])));
        Assert.Equal((200, "1|Bo|310|run-b2\n2|Cy|300|run-c1\n3|Ann|120|run-a1\n"), await GetAsync(host, $"daily/{Read}/2026-03-01/top"));
        Assert.Empty(await host.RowsAsync());
        // Another day's board is untouched.
        Assert.Equal((200, ""), await GetAsync(host, $"daily/{Read}/2026-02-28/pipe"));

        // Each row's recording is served; a run that lost, and one whose row was replaced, keep none.
        foreach (var kept in new[] { "run-b2", "run-c1", "run-a1" })
        {
            var (status, bytes) = await DownloadAsync(host, kept);
            Assert.Equal(200, status);
            Assert.Equal(Recording(kept), bytes);
        }

        // run-a2 scored 90 against Ann's 120 and never got a row, while run-b1 lost its row when
        // run-b2 raised Bo from 300 to 310.
        Assert.Equal(404, (await DownloadAsync(host, "run-a2")).Status);
        Assert.Equal(404, (await DownloadAsync(host, "run-b1")).Status);
    }

    [Fact]
    public async Task The_top_answer_lists_at_most_ten_runs()
    {
        await using var host = await StartAsync("Sqlite");
        // Scores run from 10 for P1 to 120 for P12, so the ten best end at P3 with 30, and P1 and
        // P2 fall off the list.
        for (var i = 1; i <= 12; i++)
        {
            await Board(host).SubmitAsync(Today, "P" + i, i * 10, "r" + i, Recording("r" + i), Cancel);
        }

        var top = (await GetAsync(host, $"daily/{Read}/2026-03-01/top")).Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(10, top.Length);
        Assert.Equal("1|P12|120|r12", top[0]);
        Assert.Equal("10|P3|30|r3", top[^1]);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Days_older_than_the_kept_ones_are_dropped_and_no_longer_served(string store)
    {
        await using var host = await StartAsync(store, days: 3);
        var board = Board(host);
        // Three kept days on 1 March are 27 February, 28 February and 1 March, today included.
        // Today minus two is therefore the oldest day still accepted, and minus three, 26
        // February, is the first one refused.
        await board.SubmitAsync(Today, "Ann", 50, "run-1", Recording("run-1"), Cancel);
        await board.SubmitAsync(Today.AddDays(-2), "Bo", 60, "run-2", Recording("run-2"), Cancel);
        // Outside the kept days: too old, or still to come.
        await board.SubmitAsync(Today.AddDays(-3), "Cy", 70, "run-3", Recording("run-3"), Cancel);
        await board.SubmitAsync(Today.AddDays(1), "Di", 80, "run-4", Recording("run-4"), Cancel);
        Assert.Equal((404, "No board is kept for that day."), await GetAsync(host, $"daily/{Read}/2026-02-26/pipe"));
        Assert.Equal((404, "No board is kept for that day."), await GetAsync(host, $"daily/{Read}/2026-03-02/top"));

        // On 3 March the kept days are 1 to 3 March: 27 February has dropped out, and 1 March is
        // now the oldest one served.
        host.Clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(404, (await GetAsync(host, $"daily/{Read}/2026-02-27/pipe")).Status);
        Assert.Equal("1|Ann|50|run-1\n", (await GetAsync(host, $"daily/{Read}/2026-03-01/top")).Text);
        // The store itself has forgotten the dropped day, not only the endpoint.
        var dailyStore = host.Services.GetRequiredService<IDailyStore>();
        Assert.Empty(await dailyStore.TopAsync(Today.AddDays(-2), 10, Cancel));
        // Its recordings went with it; the kept day's stays.
        Assert.Null(await dailyStore.RecordingAsync("run-2", Cancel));
        Assert.Equal(404, (await DownloadAsync(host, "run-2")).Status);
        Assert.Equal(Recording("run-1"), (await DownloadAsync(host, "run-1")).Bytes);
    }

    /// <summary>
    /// The cases fail in different ways: missing zero padding, a well-formed date that is not in
    /// the calendar, no date at all, and the parts in reverse order.
    /// </summary>
    [Theory]
    [InlineData("2026-3-1")]
    [InlineData("2026-02-30")]
    [InlineData("today")]
    [InlineData("01-03-2026")]
    public async Task A_day_not_written_yyyy_MM_dd_is_refused(string day)
    {
        await using var host = await StartAsync("Sqlite");
        Assert.Equal((400, "The day must be written yyyy-MM-dd."), await GetAsync(host, $"daily/{Read}/{day}/pipe"));
    }

    /// <summary>
    /// The {0} takes the code. Each address is tried with the write code, an unknown code and the
    /// read code, and the last call shows that the 403s came from the code and not from the path.
    /// </summary>
    [Theory]
    [InlineData("daily/{0}")]
    [InlineData("daily/{0}/2026-03-01/pipe")]
    [InlineData("daily/{0}/2026-03-01/top")]
    public async Task The_daily_reads_take_the_read_code_only(string path)
    {
        await using var host = await StartAsync("Sqlite");
        Assert.Equal(403, (await GetAsync(host, string.Format(System.Globalization.CultureInfo.InvariantCulture, path, LeaderboardTestHost.WriteCode))).Status);
        Assert.Equal(403, (await GetAsync(host, string.Format(System.Globalization.CultureInfo.InvariantCulture, path, "nope"))).Status);
        Assert.Equal(200, (await GetAsync(host, string.Format(System.Globalization.CultureInfo.InvariantCulture, path, Read))).Status);
    }

    /// <summary>
    /// 0 and 367 are the nearest values outside the allowed 1 to 366, so a limit shifted by one
    /// would let one of them through.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("367")]
    public async Task A_kept_days_setting_out_of_range_stops_the_service(string days)
    {
        var e = await Assert.ThrowsAnyAsync<Exception>(() => LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["DailyDays"] = days }));
        // The full exception text is searched, not just Message, so the reason is also found when
        // it sits in an inner exception.
        Assert.Contains("Leaderboard:DailyDays must be between 1 and 366.", e.ToString(), StringComparison.Ordinal);
    }
}
