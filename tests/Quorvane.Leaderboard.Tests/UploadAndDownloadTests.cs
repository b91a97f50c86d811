/*
 * Checks uploads and downloads together over HTTP, against a host that each test starts for itself
 * and expects to begin with an empty board. Scores go in through AddOkAsync, or through RawHttp
 * where the exact spelling of the path matters, and come back as rows split into name, score and
 * reach time, or as "name|score" strings. The tests step the host's clock with Advance, so the
 * expected reach times are exact sums and not ranges.
 */
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>What the game uploads and what it reads back.</summary>
public sealed class UploadAndDownloadTests
{
    [Fact]
    public async Task DownloadListsBestFirstWithScoreAndReachTime()
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        // Taken before the first upload because both expected times are built from it: Ann's is
        // this value, Bob's and Cid's are this value plus 5.
        var reachedFirst = host.Clock.Now.ToUnixTimeSeconds();
        await host.AddOkAsync("Ann", 120);
        host.Clock.Advance(TimeSpan.FromSeconds(5));
        await host.AddOkAsync("Bob", 300);
        await host.AddOkAsync("Cid", 0);

        using var response = await host.Client.GetAsync($"{host.LeaderboardUrl}{LeaderboardTestHost.ReadCode}/pipe/", TestContext.Current.CancellationToken);
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        var later = reachedFirst + 5;
        Assert.Equal($"Bob|300|{later}\nAnn|120|{reachedFirst}\nCid|0|{later}\n", text);
    }

    [Fact]
    public async Task AnEmptyBoardDownloadsAsEmptyText()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        Assert.Empty(await host.RowsAsync());
    }

    /// <summary>
    /// The columns are first score, second score, best score kept, and whether the reach time
    /// moves. With 100 then 100 the first time stays, since a tie is no improvement; with 100 then
    /// 101 both change, the time by the 60 seconds the clock was advanced.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 100, false)]
    [InlineData(100, 100, 100, false)]
    [InlineData(100, 101, 101, true)]
    [InlineData(0, 0, 0, false)]
    public async Task OnlyAHigherUploadChangesTheBest(int first, int second, int expectedScore, bool expectNewTime)
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        var firstTime = host.Clock.Now.ToUnixTimeSeconds();
        await host.AddOkAsync("Ann", first);
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        await host.AddOkAsync("Ann", second);

        var row = Assert.Single(await host.RowsAsync());

        Assert.Equal(["Ann", expectedScore.ToString(), (expectNewTime ? firstTime + 60 : firstTime).ToString()], row);
    }

    [Fact]
    public async Task EqualScoresRankWhoeverReachedThemFirst()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        // Names sorted the other way round, so an order by name would show up as a failure.
        await host.AddOkAsync("Zed", 50);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        await host.AddOkAsync("Amy", 10);
        await host.AddOkAsync("Max", 50);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        // Amy reaches 50 at second two, Max did at second one and Zed at second zero. If her
        // earlier upload of 10 fixed her time, she would tie with Max.
        await host.AddOkAsync("Amy", 50);
        host.Clock.Advance(TimeSpan.FromSeconds(1));

        // A repeat of an equal score must not move Zed's reach time.
        await host.AddOkAsync("Zed", 50);

        Assert.Equal(["Zed|50", "Max|50", "Amy|50"], await host.NamesAndScoresAsync());
    }

    [Fact]
    public async Task DownloadStopsAtTheConfiguredRowCount()
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["MaxRows"] = "3" });
        // Sent out of order, so a cap that kept the first three arrivals would give A, B and C
        // instead of the best three.
        foreach (var (name, score) in new[] { ("A", 5), ("B", 50), ("C", 1), ("D", 40), ("E", 30) })
        {
            await host.AddOkAsync(name, score);
        }

        Assert.Equal(["B|50", "D|40", "E|30"], await host.NamesAndScoresAsync());
    }

    [Fact]
    public async Task TheDefaultRowCapIsOneHundred()
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        // Scores run from 0 to 104, so a cap of 100 drops 0 to 4 and leaves P5 as the last row.
        for (var i = 0; i < 105; i++)
        {
            await host.AddOkAsync($"P{i}", i);
        }

        var rows = await host.RowsAsync();

        Assert.Equal(100, rows.Length);
        Assert.Equal(["P104", "104"], rows[0][..2]);
        Assert.Equal(["P5", "5"], rows[^1][..2]);
    }

    /// <summary>
    /// The last name is sixteen emoji, or 32 UTF-16 units, so against a limit of sixteen it passes
    /// only if length is not counted in chars.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee")]
    [InlineData("a/b")]
    [InlineData("1+1=2")]
    [InlineData("100% & <more>")]
    [InlineData("Zoë")]
    [InlineData("名前")]
    [InlineData("😀 Grin")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    public async Task EscapedNamesComeBackExactly(string name)
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        await host.AddOkAsync(name, 7);

        Assert.Equal(name, Assert.Single(await host.RowsAsync())[0]);
    }

    [Fact]
    public async Task SpacesAroundANameAreNotPartOfIt()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        await host.AddOkAsync(" padded ", 7);

        Assert.Equal("padded", Assert.Single(await host.RowsAsync())[0]);
    }

    [Fact]
    public async Task SpaceAsPlusAndEscapedPlusAreDifferentNames()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        // Sent raw so that the plus sign reaches the server exactly as written; the scores 2 and 1
        // fix the order of the two rows.
        Assert.Equal(200, (await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.WriteCode}/add/a+b/2")).Status);
        Assert.Equal(200, (await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.WriteCode}/add/a%2Bb/1")).Status);

        Assert.Equal(["a b|2", "a+b|1"], await host.NamesAndScoresAsync());
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("007", 7)]
    public async Task ScoresAtTheEdgesOfTheRangeAreStored(string sent, int stored)
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        var (status, _) = await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.WriteCode}/add/Ann/{sent}");

        Assert.Equal(200, status);
        Assert.Equal([$"Ann|{stored}"], await host.NamesAndScoresAsync());
    }
}
