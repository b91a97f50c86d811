/*
 * Checks how the game gets its leaderboard: from a hosted service named in the settings, or from
 * one it starts itself on the local machine. LeaderboardConnection.Open picks between them and
 * gives the URLs plus a Ready task. The HttpWebClient is given that task, so requests may be sent
 * before the service listens and are held until it does. The tests use real HTTP requests against
 * the local service, and only read the URLs of a hosted one.
 */
using Quorvane.App.Hosting;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.App.Settings;
using Quorvane.Engine.Web;
using Quorvane.Game;
using Quorvane.Game.Run;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Hosting;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, so these do not overlap with each
/// other or with a class that joins under the same name.
/// </summary>
[Collection("Leaderboard URLs")]
public sealed class LeaderboardConnectionTests
{
    /// <summary>
    /// The catalog is built from the game's assembly, so that content files can name the game's own
    /// types, such as the record loaded below.
    /// </summary>
    private static ContentResources GameContent() =>
        new(Path.Combine(AppContext.BaseDirectory, "content"), new TypeCatalog(typeof(Gun).Assembly));

    [Fact]
    public void Without_a_hosted_service_the_game_starts_its_own_and_its_requests_wait_for_it()
    {
        using var folder = new TempFolder();
        var settings = new GameSettings { StorePath = folder.File("prefs.db") };
        var log = new MemoryLog();
        var record = GameContent().Load<Dravel_Data>("Data/Data")!;
        // The codes are passed as a function, so the content is read for them only when the game
        // has to start its own service.
        using var connection = LeaderboardConnection.Open(settings, () => QuorvaneGame.ReadLeaderboardCodes(GameContent()), log);
        using var web = new HttpWebClient(TimeSpan.FromSeconds(10), connection.Ready);

        // Sent at once, before the service listens: the probe waits instead of failing.
        var probe = web.Get(connection.ProbeUrl);
        // The plus sign stands for a space in the URL: the name sent as "Ann+Lee" comes back from
        // the table as "Ann Lee".
        var upload = web.Get(connection.BoardUrl + record.lead.privateCode + "/add/Ann+Lee/42");
        Assert.True(Wait(probe).Succeeded, probe.Error);
        Assert.True(Wait(upload).Succeeded, upload.Error);
        // Sent only after the upload has finished, or the table could be read before the score is
        // in it.
        var table = Wait(web.Get(connection.BoardUrl + record.lead.publicCode + "/pipe/"));
        Assert.StartsWith("Ann Lee|42|", table.Text);
        // The service keeps its database in the same folder as the store file, although the
        // settings name only the store.
        Assert.True(File.Exists(folder.File("leaderboard.db")));
        Assert.StartsWith("http://127.0.0.1:", connection.BoardUrl);
        Assert.EndsWith("/lb/", connection.BoardUrl);

        var refused = Wait(web.Get(connection.BoardUrl + "wrong-code/add/Ann/43"));
        Assert.Equal(403, refused.StatusCode);
        // The private code is what lets a caller add scores, so it must not appear in the log,
        // even though it is part of the upload's URL.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(record.lead.privateCode));
    }

    [Fact]
    public async Task A_service_told_to_start_after_the_first_frame_does_not_listen_before_it_and_answers_the_requests_queued_meanwhile()
    {
        using var folder = new TempFolder();
        var settings = new GameSettings { StorePath = folder.File("prefs.db") };
        var firstFrame = new TaskCompletionSource();
        // The last argument is the signal to start. It stays unfinished until SetResult below, so
        // the test decides when the first frame has passed.
        using var connection = LeaderboardConnection.Open(settings, () => QuorvaneGame.ReadLeaderboardCodes(GameContent()), new MemoryLog(), firstFrame.Task);
        using var web = new HttpWebClient(TimeSpan.FromSeconds(10), connection.Ready);
        var probe = web.Get(connection.ProbeUrl);

        // Held well inside the longest wait, nothing listens yet and the request waits.
        Assert.True(LeaderboardConnection.LongestStartDelay > TimeSpan.FromSeconds(1));
        // WhenAny returns whichever task ends first, so getting the delay back means Ready was
        // still open. Half a second is below the one second checked above, so the longest wait
        // cannot have started the service by itself.
        var first = await Task.WhenAny(connection.Ready, Task.Delay(TimeSpan.FromMilliseconds(500), TestContext.Current.CancellationToken));
        Assert.NotSame(connection.Ready, first);
        Assert.False(File.Exists(folder.File("leaderboard.db")));
        Assert.False(probe.IsDone);

        firstFrame.SetResult();

        Assert.True(Wait(probe).Succeeded, probe.Error);
        Assert.True(connection.Ready.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_hosted_service_is_used_as_configured_and_nothing_is_started()
    {
        var settings = new GameSettings { Web = new WebSettings { LeaderboardUrl = "https://scores.example/lb/", ProbeUrl = "https://example.org/" } };
        using var connection = LeaderboardConnection.Open(settings, NoCodes, new MemoryLog());
        Assert.Equal("https://scores.example/lb/", connection.BoardUrl);
        Assert.Equal("https://example.org/", connection.ProbeUrl);
        // With nothing to start there is nothing to wait for, so requests can go out at once.
        Assert.True(connection.Ready.IsCompleted);
    }

    /// <summary>
    /// A board URL ending in "/lb/" has that last part replaced by "health", keeping any path
    /// before it. With another ending, as in "/board-api/", the board URL itself is probed.
    /// </summary>
    [Theory]
    [InlineData("https://scores.example/lb/", "https://scores.example/health")]
    [InlineData("http://127.0.0.1:5080/games/quorvane/lb/", "http://127.0.0.1:5080/games/quorvane/health")]
    [InlineData("https://scores.example/board-api/", "https://scores.example/board-api/")]
    public void A_hosted_service_without_a_probe_setting_is_probed_at_its_health_url(string board, string probe)
    {
        var settings = new GameSettings { Web = new WebSettings { LeaderboardUrl = board } };
        using var connection = LeaderboardConnection.Open(settings, NoCodes, new MemoryLog());
        Assert.Equal(board, connection.BoardUrl);
        Assert.Equal(probe, connection.ProbeUrl);
    }

    // A hosted service keeps its own codes, so the game's are never asked for.
    private static LeaderboardCodes NoCodes() => throw new InvalidOperationException("the codes were asked for a hosted service");

    /// <summary>
    /// Polls until the request is done and returns it, so that a check can be chained on. A request
    /// that failed also counts as done; the callers look at the outcome.
    /// </summary>
    private static WebRequest Wait(WebRequest request)
    {
        // Longer than the client's own limit of 10 seconds, so a request that times out there can
        // end first and show its own error.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!request.IsDone && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.True(request.IsDone, "the request did not finish in time");
        return request;
    }
}
