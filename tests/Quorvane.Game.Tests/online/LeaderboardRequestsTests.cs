/*
 * Follows the leaderboard's web traffic: the probe, the upload of the best score and the download
 * of the table, and how the answer's text becomes highscoresList and playerPlace. Start loads a
 * scene whose camera carries Coroutines, and loading it sends the probe. Requests then wait in the
 * fake client until CompletePending, and the frames driven after it let the coroutines act on the
 * answers, so the tests alternate the two. The parsing tests skip the web and call
 * FormatHighscores directly. The results live in statics, which the constructor resets before each
 * test.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Online;

[Collection("Game statics")]
public class LeaderboardRequestsTests
{
    private const string Base = "http://127.0.0.1:9/lb/";
    private const string Probe = "http://127.0.0.1:9/health";

    /// <summary>
    /// The list starts as null and the place as -1, which is how a test tells "no table yet" from
    /// an empty one. The two codes become the path parts WRITE and READ in the expected addresses.
    /// </summary>
    public LeaderboardRequestsTests()
    {
        GameState.PointLeaderboardAt(Base, Probe);
        GameState.SetBoard(false, null, -1);
        GameState.SetName(null);
        GameState.SetBest(0);
        GameState.SetGameData(new Dravel_Data { lead = new Leaderboards { privateCode = "WRITE", publicCode = "READ" } });
    }

    /// <summary>
    /// The log and the web client are handed back with the driver because the tests judge the
    /// coroutines by their requests and messages.
    /// </summary>
    private static (HeadlessDriver driver, FakeWebClient web, MemoryLog log) Start()
    {
        var web = new FakeWebClient();
        var log = new MemoryLog();
        var services = new EngineServices { Log = log, Store = new MemoryPreferenceStore(), Web = web };
        var loop = new GameLoop(services, (name, s) =>
        {
            var scene = new GameScene(name, s);
            var camera = new Node("Main Camera");
            camera.AddComponent<Coroutines>();
            scene.Add(camera);
            return scene;
        }) { Strict = true };
        loop.LoadSceneNow("Quorvane");
        return (new HeadlessDriver(loop), web, log);
    }

    [Fact]
    public void A_successful_probe_uploads_the_best_score_then_downloads_the_table_and_logs_only_its_size()
    {
        GameState.SetName("Ann Lee");
        GameState.SetBest(42);
        var (driver, web, log) = Start();
        // The answers match on the start of an address, so the upload's needs neither name nor
        // score.
        web.Answer(Probe, "ok").Answer(Base + "WRITE/add/", "").Answer(Base + "READ/pipe/", "Bo|90|1\nAnn Lee|42|2\n");
        // Before any frame is driven the probe is the only GET, so the later ones hang on its
        // answer.
        Assert.Equal([Probe], Gets(web));
        web.CompletePending();
        driver.Frame();
        Assert.True(Coroutines.isConnected);
        // The download waits for the upload: a table fetched beside it could miss the player's own best.
        Assert.Equal([Probe, Base + "WRITE/add/Ann+Lee/42"], Gets(web));
        web.CompletePending();
        // The upload's coroutine has to see its answer before the download can be sent.
        driver.Frames(2);
        Assert.Contains("Upload Successful", log.Messages(LogLevel.Info));
        Assert.Equal([Probe, Base + "WRITE/add/Ann+Lee/42", Base + "READ/pipe/"], Gets(web));
        web.CompletePending();
        driver.Frame();
        Assert.Equal(2, Coroutines.playerPlace);
        // The first row is 8 characters with its line feed and the second 13, which makes 21.
        Assert.Contains("Leaderboard downloaded: 2 rows, 21 bytes", log.Messages(LogLevel.Info));
        // Neither the rows nor the write code may reach the log.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Bo|90", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("WRITE"));
    }

    // The run tokens asked for beside them are POSTs; the order of the board's own requests is what matters here.
    private static string[] Gets(FakeWebClient web) => [.. web.Requests.Where(r => r.Method == "GET").Select(r => r.Url)];

    [Fact]
    public void A_failed_upload_still_downloads_the_table()
    {
        GameState.SetName("Ann");
        var (driver, web, log) = Start();
        // The best score is still 0 here, and the upload is sent all the same.
        web.Answer(Probe, "ok").AnswerError(Base + "WRITE/add/", "HTTP 503").Answer(Base + "READ/pipe/", "Bo|90|1\n");
        web.CompletePending();
        driver.Frame();
        web.CompletePending();
        driver.Frames(2);
        web.CompletePending();
        driver.Frame();
        Assert.Contains("Error uploading: HTTP 503", log.Messages(LogLevel.Info));
        Assert.Equal(["Bo:90"], Coroutines.highscoresList!.Select(h => $"{h.username}:{h.score}"));
    }

    /// <summary>
    /// Texts that give no valid row: blank ones, a page of markup, and lines whose score is missing
    /// or is no number.
    /// </summary>
    public static TheoryData<string, string> AnswersWithoutARow => new()
    {
        { "empty", "" },
        { "line feeds only", "\n\r\n\n" },
        { "an error page", "<html><body>Service Unavailable</body></html>" },
        { "rows without a score", "Ann|lots|1\nBo\n|\n" },
        { "control bytes", "\u0001\u0002|\u0003\n\u0000" },
    };

    [Theory]
    [MemberData(nameof(AnswersWithoutARow))]
    public void An_answer_without_a_valid_row_keeps_the_previous_table_and_place(string why, string text)
    {
        GameState.SetName("Ann");
        Coroutines.FormatHighscores("Bo|90|1\nAnn|42|2\n");

        // The table from the call above must survive this one, and the place with it, since a bad
        // answer should not empty a board already shown.
        Coroutines.FormatHighscores(text);

        Assert.True(Coroutines.highscoresList!.Select(h => $"{h.username}:{h.score}").SequenceEqual(["Bo:90", "Ann:42"]), why);
        Assert.Equal(2, Coroutines.playerPlace);
    }

    /// <summary>
    /// The blank answer counts as an empty board only because no table is held yet; with one in
    /// place the same text changes nothing, as the test above shows.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("<html>Bad Gateway</html>", -1)]
    public void Before_any_table_a_blank_answer_is_the_empty_board_and_garbage_is_nothing(string text, int rows)
    {
        GameState.SetName("Ann");

        Coroutines.FormatHighscores(text);

        // A list that is still null is written as -1 here, to tell it from a list of length 0. On
        // the empty board the player's place is 0 + 1 = 1.
        Assert.Equal(rows, Coroutines.highscoresList?.Length ?? -1);
        Assert.Equal(rows == 0 ? 1 : -1, Coroutines.playerPlace);
    }

    [Fact]
    public void A_table_near_the_size_cap_is_read_off_the_frame_and_published_whole()
    {
        GameState.SetName("Ann");
        var (driver, web, log) = Start();
        // Ann comes after 40,000 other rows, so her place of 40,001 shows that the text was read
        // to its end. The rows are plain ASCII, so the length in characters is also the byte count
        // in the log.
        var rows = string.Concat(Enumerable.Range(0, 40_000).Select(i => $"P{i}|{1_000_000 - i}|1700000000\n")) + "Ann|1|1700000000\n";
        Assert.True(rows.Length > HighscoreParse.InlineChars);
        web.Answer(Probe, "ok").Answer(Base + "WRITE/add/", "").Answer(Base + "READ/pipe/", rows);
        // One round each for the probe, the upload and the download.
        for (var i = 0; i < 3; i++)
        {
            web.CompletePending();
            driver.Frames(2);
        }

        // A text longer than InlineChars is parsed away from the frame, so the result comes after
        // some real time and not after a fixed number of frames. The short sleep lets that work go
        // on, and the ten seconds keep a parse that never ends from hanging the test.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Coroutines.highscoresList is null && DateTime.UtcNow < until)
        {
            driver.Frame();
            Thread.Sleep(1);
        }

        Assert.Equal(40_001, Coroutines.highscoresList!.Length);
        Assert.Equal(40_001, Coroutines.playerPlace);
        Assert.Contains($"Leaderboard downloaded: 40001 rows, {rows.Length} bytes", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_failed_probe_makes_no_requests_and_failures_are_logged_with_their_error()
    {
        var (driver, web, log) = Start();
        web.AnswerError(Probe, "timeout");
        web.CompletePending();
        driver.Frames(2);
        Assert.False(Coroutines.isConnected);
        Assert.Single(Gets(web));

        // A table put in by hand, to see that the failed download below leaves it alone.
        Coroutines.highscoresList = [new("Kept", 1)];
        var coroutines = driver.Scene.Roots[0].GetComponent<Coroutines>()!;
        // Both the upload's and the download's address start with Base, so this one error serves
        // the two.
        web.AnswerError(Base, "HTTP 403");
        coroutines.AddNewHighscore("Ann", 5);
        coroutines.DownloadHighscores();
        Assert.Equal(Base + "WRITE/add/Ann/5", Gets(web)[1]);
        web.CompletePending();
        driver.Frame();
        Assert.Contains("Error uploading: HTTP 403", log.Messages(LogLevel.Info));
        Assert.Contains("Error downloading: HTTP 403", log.Messages(LogLevel.Info));
        Assert.Equal("Kept", Coroutines.highscoresList![0].username);
    }

    /// <summary>
    /// No name, a blank one, one holding the bar that separates the table's columns, and one of 26
    /// letters.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Ann|42")]
    [InlineData("abcdefghijklmnopqrstuvwxyz")]
    public void Nothing_is_uploaded_while_the_player_has_no_name_the_board_takes(string? name)
    {
        GameState.SetName(name);
        GameState.SetBest(42);
        var (driver, web, log) = Start();
        web.Answer(Probe, "ok").Answer(Base + "READ/pipe/", "Bo|90|1\n");
        web.CompletePending();
        driver.Frame();

        Assert.True(Coroutines.isConnected);
        Assert.Equal([Probe, Base + "READ/pipe/"], Gets(web));
        // The name is checked in AddNewHighscore too, so a direct call sends nothing either, and
        // it does not log the skipped upload as an error.
        driver.Scene.Roots[0].GetComponent<Coroutines>()!.AddNewHighscore(name!, 7);
        driver.Frame();
        Assert.Equal([Probe, Base + "READ/pipe/"], Gets(web));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Error uploading", StringComparison.Ordinal));
    }

    [Fact]
    public void An_upload_sends_the_name_in_its_normal_form()
    {
        var (driver, web, _) = Start();

        // The full-width A becomes a plain one, the outer spaces go, and the three inner ones
        // shrink to one, written as + in the address. The probe is still unanswered, so a direct
        // call does not wait for it.
        driver.Scene.Roots[0].GetComponent<Coroutines>()!.AddNewHighscore("  \uFF21nn   Lee ", 5);

        Assert.Equal([Probe, Base + "WRITE/add/Ann+Lee/5"], Gets(web));
    }

    /// <summary>
    /// Text, player, expected entries and place. A line without a whole number that fits an int is
    /// skipped and takes up no place: in the row with 2147483648, one above the largest int, D
    /// comes first. Names are compared exactly, so "ann" is not "Ann", and spaces around them are
    /// kept.
    /// </summary>
    public static TheoryData<string, string?, string[], int> Tables => new()
    {
        { "Ann|120|0|x\nBo|80", "Ann", ["Ann:120", "Bo:80"], 1 },
        { "Ann|120", "Bo", ["Ann:120"], 2 },
        { "", "Bo", [], 1 },
        { "\n\nA|3\n\nB|2\n", "B", ["A:3", "B:2"], 2 },
        { "A|3\nA|2", "A", ["A:3", "A:2"], 2 },
        { "A|x\nB|2147483648\nC\nD|-4", "D", ["D:-4"], 1 },
        { "ann|5", "Ann", ["ann:5"], 2 },
        { " A |7", " A ", [" A :7"], 1 },
        { "Ann|120\r\nBo|80|5\r\n", "Bo", ["Ann:120", "Bo:80"], 2 },
        { "\r\nA|3\r\n", "A", ["A:3"], 1 },
    };

    /// <summary>
    /// When a name stands in the table twice the later row counts, so A with 3 and then 2 is
    /// second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void FormatHighscores_reads_entries_in_order_and_finds_the_last_place_of_the_player(string text, string? player, string[] expected, int place)
    {
        GameState.SetName(player);
        Coroutines.FormatHighscores(text);
        Assert.Equal(expected, Coroutines.highscoresList!.Select(h => $"{h.username}:{h.score}"));
        Assert.Equal(place, Coroutines.playerPlace);
    }

    [Fact]
    public void A_player_missing_from_the_next_table_gets_its_length_plus_one()
    {
        GameState.SetName("Ann");
        Coroutines.FormatHighscores("A|9\nB|8\nC|7\nAnn|6");
        Assert.Equal(4, Coroutines.playerPlace);
        // The place is worked out afresh from each table: the 4 from the first does not linger,
        // and 25 rows without Ann give 26.
        Coroutines.FormatHighscores(string.Join("\n", Enumerable.Range(0, 25).Select(i => $"P{i}|{100 - i}")));
        Assert.Equal(26, Coroutines.playerPlace);
    }
}
