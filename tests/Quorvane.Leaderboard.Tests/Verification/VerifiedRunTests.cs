/*
 * Follows genuine recordings from upload to verdict, board row, page link and download, and checks
 * which code each run endpoint asks for. With a token the verdict is "verified" and the row links
 * to its recording; without one the run is still replayed and ranked, but as "unverified". The
 * verdict is awaited before the board or page is read, since an upload is answered before its
 * replay is done.
 */
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>Genuine runs through the whole path: upload, replay, status, board, page and the recording's download.</summary>
[Collection(RecordedRunsCollection.Name)]
public sealed class VerifiedRunTests(RecordedRuns runs)
{
    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    private static readonly Dictionary<string, string?> WithKey = new() { ["RunTokenKey"] = RunClient.TokenKey };

    [Fact]
    public async Task AGenuineRunWithItsTokenIsVerifiedAtItsScoreAndGoesOnTheBoard()
    {
        await using var host = await LeaderboardTestHost.StartAsync(WithKey);
        var run = runs.Short;
        var token = host.Token(run.Recording.Seed);
        host.PlayOut(run);

        var (status, id) = await host.UploadAsync(run.Bytes, "Ann", run.Score, token);

        Assert.Equal(202, status);
        // The id is 22 characters that need no escaping, so it can go straight into the status and
        // recording paths.
        Assert.Matches("^[A-Za-z0-9_-]{22}$", id);
        Assert.Equal($"verified {run.Score}", await host.VerdictAsync(id));
        Assert.Equal([$"Ann|{run.Score}"], await host.NamesAndScoresAsync());
        var page = await host.Client.GetStringAsync(host.BoardPageUrl(), Ct);
        // The link is relative to the board page, which is why the next test resolves it against
        // the page's URL.
        Assert.Contains($"href=\"../runs/{LeaderboardTestHost.ReadCode}/{id}/recording\"", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheDownloadedRecordingReplaysInTheGameToTheSameResult()
    {
        await using var host = await LeaderboardTestHost.StartAsync(WithKey);
        var run = runs.Long;
        var token = host.Token(run.Recording.Seed);
        host.PlayOut(run);
        var (_, id) = await host.UploadAsync(run.Bytes, "Bob", run.Score, token);
        Assert.StartsWith("verified ", await host.VerdictAsync(id));

        var page = await host.Client.GetStringAsync(host.BoardPageUrl(), Ct);
        var link = new Uri(new Uri(host.BoardPageUrl()), $"../runs/{LeaderboardTestHost.ReadCode}/{id}/recording");
        // The path ends in the id and then "recording", so the second segment from the end is the
        // id, which the page has to contain.
        Assert.Contains(link.AbsolutePath.Split('/')[^2], page, StringComparison.Ordinal);
        using var download = await host.Client.GetAsync(link, Ct);
        Assert.Equal(200, (int)download.StatusCode);
        Assert.Equal("application/octet-stream", download.Content.Headers.ContentType?.MediaType);
        var bytes = await download.Content.ReadAsByteArrayAsync(Ct);
        Assert.Equal(run.Bytes, bytes);

        // The id in the name keeps downloads apart in the folder shared through the fixture.
        var file = Path.Combine(runs.Folder, $"downloaded-{id}.qrpl");
        await File.WriteAllBytesAsync(file, bytes, Ct);
        // The replay runs in the game's own process, so the downloaded file is judged by the game
        // and not by the service that stored it.
        var replay = GameProcess.Replay(file);
        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains($"replay {run.PrintedResult}", replay.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AClaimAboveTheTrueScoreRanksAtTheTrueScoreAndAnOfflineRunIsUnverified()
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        var run = runs.Short;

        // No token is sent, hence "unverified", and the highest possible claim does not lift the
        // score above the replayed one.
        Assert.Equal($"unverified {run.Score}", await host.UploadAndWaitAsync(run.Bytes, "Ann", score: int.MaxValue));

        Assert.Equal([$"Ann|{run.Score}"], await host.NamesAndScoresAsync());
        // Unverified rows carry no mark and no recording link.
        Assert.DoesNotContain("class=\"verified\"", await host.Client.GetStringAsync(host.BoardPageUrl(), Ct), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ARunDeliveredTwiceRanksOnceAndABetterOldStyleUploadTakesTheRowAndItsRecording()
    {
        await using var host = await LeaderboardTestHost.StartAsync(WithKey);
        var run = runs.Short;
        var token = host.Token(run.Recording.Seed);
        host.PlayOut(run);
        var (_, id) = await host.UploadAsync(run.Bytes, "Ann", run.Score, token);
        Assert.StartsWith("verified ", await host.VerdictAsync(id));

        // One point more is enough for the old endpoint to take over Ann's row. That endpoint
        // carries no recording, so the earlier run's download and the page's verified mark go with
        // the replaced row.
        await host.AddOkAsync("Ann", run.Score + 1);

        Assert.Equal([$"Ann|{run.Score + 1}"], await host.NamesAndScoresAsync());
        using var gone = await host.Client.GetAsync($"{host.Server}runs/{LeaderboardTestHost.ReadCode}/{id}/recording", Ct);
        Assert.Equal(404, (int)gone.StatusCode);
        Assert.DoesNotContain("class=\"verified\"", await host.Client.GetStringAsync(host.BoardPageUrl(), Ct), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnUnknownRunIsNotFound()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        // The id has the length and characters of a real one, so the 404 means that no such run is
        // known and not that the id is malformed.
        Assert.Equal(404, (await host.StatusAsync("AAAAAAAAAAAAAAAAAAAAAA")).Status);
        using var recording = await host.Client.GetAsync($"{host.Server}runs/{LeaderboardTestHost.ReadCode}/AAAAAAAAAAAAAAAAAAAAAA/recording", Ct);
        Assert.Equal(404, (int)recording.StatusCode);
    }

    [Fact]
    public async Task RunEndpointsAskForTheirCodes()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        // Each call sends the code that belongs to the other kind of endpoint: the read code for
        // uploading and for a token, the write code for a status. The last one also names an
        // unknown run, so its 403 shows that the code is judged before a missing run is reported.
        Assert.Equal(403, (await host.UploadAsync(runs.Short.Bytes, code: LeaderboardTestHost.ReadCode)).Status);
        using var token = await host.Client.PostAsync($"{host.Server}runs/{LeaderboardTestHost.ReadCode}/token", null, Ct);
        Assert.Equal(403, (int)token.StatusCode);
        using var status = await host.Client.GetAsync($"{host.Server}runs/{LeaderboardTestHost.WriteCode}/AAAAAAAAAAAAAAAAAAAAAA", Ct);
        Assert.Equal(403, (int)status.StatusCode);
    }
}
