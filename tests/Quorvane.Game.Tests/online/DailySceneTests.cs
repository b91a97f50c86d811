/*
 * Runs the shipped scene against a fake web client and a clock the test controls, to check the
 * daily climb from button to upload and board. Online builds the world, sets the clock, the
 * service URLs and the canned answers, then loads the scene again so that its start sees them.
 * Nothing arrives until Answer completes the pending requests, which lets a test look at the menu
 * before and after. The game keeps its session in static members, so each test starts by resetting
 * them.
 */
using Quorvane.Engine.UI;
using Quorvane.Engine.Web;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content;
using Quorvane.Game.Tests.Content.Support;

namespace Quorvane.Game.Tests.Online;

/// <summary>The daily climb in the shipped scene: the Daily button's place and time left, the day's run, and the daily board.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DailySceneTests
{
    private const string Root = "http://127.0.0.1:9/";
    private const string Probe = Root + "health";

    // 2026-03-01's daily seed (FNV-1a 32 of the date, masked to 31 bits).
    private const int DaySeed = 584261553;

    public DailySceneTests() => GameState.ResetSession();

    /// <summary>
    /// 20:44 UTC leaves 3 h 16 min to midnight, the time left the tests expect. Each test gets its
    /// own instance, so moving the clock in one doesn't affect another.
    /// </summary>
    private FixedClock Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 20, 44, 0, TimeSpan.Zero));

    private static string Read => QuorvaneGame.ReadLeaderboardCodes(World.Content).ReadCode;

    private static string Write => QuorvaneGame.ReadLeaderboardCodes(World.Content).WriteCode;

    /// <summary>
    /// Time stands still until a test sets Now, however many frames are run.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Builds a world and reloads its scene with the clock, URLs and answers in place. The answers
    /// must be registered before the reload, since the scene's start sends requests.
    /// </summary>
    private World Online(Action<FakeWebClient> answers)
    {
        var w = new World(seed: 5, store: SceneTaps.ReturningSave());
        // The world's start puts the class-wide values back, the clock among them.
        GameState.SetDailyClock(Clock);
        w.Game.Configure(new GameOptions { LeaderboardUrl = Root + "lb/", ProbeUrl = Probe });
        answers(w.Web);
        w.Loop.LoadSceneNow(World.SceneName);
        return w;
    }

    /// <summary>
    /// Completes the waiting requests, then runs two frames so the game can handle the answers and
    /// send what follows from them. Several rounds are needed because one request can depend on
    /// another's answer, such as those that wait for the probe.
    /// </summary>
    private static void Answer(World w, int rounds = 4)
    {
        for (var i = 0; i < rounds; i++)
        {
            w.Web.CompletePending();
            w.Frames(2);
        }
    }

    /// <summary>
    /// The answers of a working service. On the day's board Player's 300 comes second to Bo's 900,
    /// hence "2nd". A token answer holds a seed on its first line and the token on its second; the
    /// daily one carries DaySeed, the ordinary one 424242.
    /// </summary>
    private static void Service(FakeWebClient web) => web
        .Answer(Probe, "ok").Answer(Root + "lb/", "")
        .Answer(Root + "daily/" + Read + "/2026-03-01/pipe", "Bo|900|1\nPlayer|300|1\n")
        .Answer(Root + "runs/" + Write + "/token", "424242\ntok-A")
        .Answer(Root + "runs/" + Write + "/token?daily=1", DaySeed + "\ndaily-tok")
        .Answer(Root + "runs/" + Write + "?", 202, "run-1");

    private static string Text(World w, string path) => w.MenuCanvas.Find(path)!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_daily_button_shows_todays_place_once_the_board_is_in_and_the_time_left_in_the_UTC_day()
    {
        var w = Online(Service);
        w.Frame();
        // The board request is still pending, so there is no place yet, while the time left needs
        // the clock alone.
        Assert.Equal("—", Text(w, "Buttons/Daily/Place"));
        Assert.Equal("3h 16m left", Text(w, "Buttons/Daily/TimeLeft"));

        Answer(w);
        Assert.Equal("2nd", Text(w, "Buttons/Daily/Place"));
        // 20:44 plus 195.5 minutes is 23:59:30. The 30 seconds left show as "1m left", so part of
        // a minute counts as a whole one.
        Clock.Now = Clock.Now.AddMinutes(3 * 60 + 15.5);
        w.Frame();
        Assert.Equal("1m left", Text(w, "Buttons/Daily/TimeLeft"));
    }

    [Theory]
    [InlineData("Bo|900|1\nCy|300|1\n")]
    [InlineData("")]
    public void Before_a_daily_run_the_place_is_a_dash(string board)
    {
        var w = Online(web =>
        {
            Service(web);
            // Registered after the service's own answers, this broader one must win over the board
            // they hold. Neither board has a row for Player.
            web.Answer(Root + "daily/", board);
        });
        Answer(w);
        Assert.Equal("—", Text(w, "Buttons/Daily/Place"));
    }

    [Theory]
    [InlineData(true, "100+")]
    [InlineData(false, "—")]
    public void Below_a_full_download_a_player_who_played_the_day_reads_as_below_it(bool played, string shown)
    {
        // The day's best must be in the store before the scene loads, so this test sets up its
        // world itself instead of calling Online.
        var store = SceneTaps.ReturningSave();
        var run = new RunRecording("1.0.0", 7, DaySeed, 0, 0, [], new Quorvane.Game.Replay.RunResult(3, 0, 0, 0, 50, 1));
        if (played) DailyBest.Keep(store, new DateOnly(2026, 3, 1), run);
        // 100 rows, P1 with 999 down to P100 with 900, none of them the player's. A stored run for
        // the day then gives "100+", and without one the place stays a dash.
        var full = string.Concat(Enumerable.Range(1, 100).Select(i => $"P{i}|{1000 - i}|1\n"));
        var w = new World(seed: 5, store: store);
        GameState.SetDailyClock(Clock);
        w.Game.Configure(new GameOptions { LeaderboardUrl = Root + "lb/", ProbeUrl = Probe });
        Service(w.Web);
        w.Web.Answer(Root + "daily/", full);
        w.Loop.LoadSceneNow(World.SceneName);
        Answer(w);

        Assert.Equal(shown, Text(w, "Buttons/Daily/Place"));
    }

    [Fact]
    public void Offline_the_place_is_a_dash_and_the_day_still_counts_down()
    {
        // The failed probe marks the game as offline, so no board arrives.
        var w = Online(web => web.AnswerError(Probe, "Connection refused"));
        Answer(w);
        Assert.False(Coroutines.isConnected);
        Assert.Equal("—", Text(w, "Buttons/Daily/Place"));
        Assert.Equal("3h 16m left", Text(w, "Buttons/Daily/TimeLeft"));
    }

    [Fact]
    public void The_daily_button_plays_the_days_seed_with_its_daily_token_keeps_the_best_and_uploads_it_with_that_token()
    {
        var w = Online(Service);
        Answer(w);

        // The earlier Answer has already delivered the daily token, so the run can start with it.
        MenuStart.Tap(w, w.MenuCanvas.Find("Buttons/Daily")!);
        w.Seconds(0.5);
        Assert.Equal(DaySeed, RunTape.SceneSeed);
        Assert.Equal(new DateOnly(2026, 3, 1), DailyClimb.SceneDay);
        Assert.Equal("daily-tok", RunTokens.SceneToken);
        Assert.True(RunTape.Running, "the daily run did not start by itself");

        // The run is left without input until the gun dies, with a bound of 600 frames so that a
        // run that never ends fails the test.
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 10), "the gun never died");
        Answer(w);
        // The question mark straight after the write code tells the upload apart from the token
        // requests under the same path.
        var upload = Assert.Single(w.Web.Requests, r => r.Method == "POST" && r.Url.StartsWith(Root + "runs/" + Write + "?", StringComparison.Ordinal));
        Assert.Equal([new KeyValuePair<string, string>("Run-Token", "daily-tok")], upload.Headers);
        Assert.Equal(DaySeed, DailyBest.For(w.Store, new DateOnly(2026, 3, 1))!.Seed);
        // The best is kept by day, so the next day has none.
        Assert.Null(DailyBest.For(w.Store, new DateOnly(2026, 3, 2)));

        // The scene after it is an ordinary one again, with the ordinary token.
        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);
        Assert.Null(DailyClimb.SceneDay);
        // The seed from the ordinary token's answer. No request is completed after this reload, so
        // it must have arrived during the earlier Answer calls.
        Assert.Equal(424242, RunTape.SceneSeed);
    }

    [Fact]
    public void A_second_daily_run_climbs_beside_the_ghost_of_the_days_first()
    {
        // Offline is enough here, as the day's best and its ghost come from the local store.
        var w = Online(web => web.AnswerError(Probe, "Connection refused"));
        Answer(w);
        MenuStart.Tap(w, w.MenuCanvas.Find("Buttons/Daily")!);
        w.Seconds(0.5);
        // The first run of the day has no earlier one to climb beside.
        Assert.Null(Ghosts.Current);
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 10), "the gun never died");
        var first = DailyBest.For(w.Store, new DateOnly(2026, 3, 1))!;

        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);
        MenuStart.Tap(w, w.MenuCanvas.Find("Buttons/Daily")!);
        w.Seconds(0.5);

        Assert.Equal(DaySeed, RunTape.SceneSeed);
        Assert.NotNull(Ghosts.Current);
        // The best run stored for the day's seed is the first run, matched by Belongs and not by
        // reference.
        Assert.True(Ghosts.BestOn(w.Store, DaySeed)!.Belongs(first));
    }

    [Fact]
    public void Offline_the_daily_button_still_plays_the_days_seed_without_a_token()
    {
        var w = Online(web => web.AnswerError(Probe, "Connection refused"));
        Answer(w);

        MenuStart.Tap(w, w.MenuCanvas.Find("Buttons/Daily")!);
        w.Seconds(0.5);

        // Without the service the seed still comes out right, as it is worked out from the date;
        // the upload token is what's missing.
        Assert.Equal(DaySeed, RunTape.SceneSeed);
        Assert.Null(RunTokens.SceneToken);
        Assert.True(RunTape.Running);
    }

    [Fact]
    public void The_daily_board_lists_the_days_best_runs_and_watch_downloads_a_rows_recording()
    {
        // The version and content number here don't match the running game's, so this recording
        // can be downloaded but not played back.
        var recording = new RunRecording("1.0.0", 7, DaySeed, 0, 2, [0x18, 0x09], new Quorvane.Game.Replay.RunResult(900, 3, 1, 0, 120, 0x1234));
        var w = Online(web =>
        {
            Service(web);
            web.Answer(Root + "daily/" + Read + "/2026-03-01/top", "1|Bo|900|run-b\n2|Player|300|run-p\n")
                .AnswerBytes(Root + "runs/" + Read + "/run-b/recording", 200, RunRecordingFormat.Write(recording));
        });
        Answer(w);

        MenuStart.Tap(w, w.MenuCanvas.Find("Buttons/DailyBoard")!);
        w.Seconds(0.4);
        Answer(w);
        var rows = w.MenuCanvas.Find("DailyBoardScreen/Board/Panel/Rows")!;
        // The ten row nodes are there however many runs the board has; unused ones are inactive,
        // so the names are read from active rows.
        Assert.Equal(10, rows.ChildCount);
        Assert.Equal(["Bo", "Player"], Enumerable.Range(0, rows.ChildCount).Select(rows.GetChild).Where(r => r.ActiveSelf)
            .Select(r => r.Find("Name")!.GetComponent<Text>()!.Value));
        Assert.Equal("2026-03-01 · 3h 16m left", Text(w, "DailyBoardScreen/Board/Panel/Subtitle"));
        Assert.Equal("2nd Player", Text(w, "DailyBoardScreen/Board/Panel/Player/PlaceAndName"));

        // Row 0 is Bo's, whose run-b is the recording the service answers with.
        MenuStart.Tap(w, rows.GetChild(0).Find("Watch")!);
        Answer(w);
        Assert.Equal(recording.Result, WatchedRuns.Downloaded?.Result);
        Assert.Contains(w.Web.Urls, u => u == Root + "runs/" + Read + "/run-b/recording");
        // Recorded with another version and content: kept, but not watched.
        Assert.Null(ReplayWatch.Watching);
    }

    [Fact]
    public void A_downloaded_run_of_this_game_and_content_is_watched()
    {
        var w = Online(Service);
        // Version and fingerprint are taken from the running game, which is what lets this
        // recording be watched, unlike the one in the test before.
        var recording = new RunRecording(GameReplays.GameVersion, RunTape.ContentFingerprint(), DaySeed, 0, 2, [0x18, 0x09], new Quorvane.Game.Replay.RunResult(900, 3, 1, 0, 120, 0x1234));
        // Added after the scene has loaded, which is early enough because the list is fetched once
        // the board is opened.
        w.Web.Answer(Root + "daily/" + Read + "/2026-03-01/top", "1|Bo|900|run-b\n")
            .AnswerBytes(Root + "runs/" + Read + "/run-b/recording", 200, RunRecordingFormat.Write(recording));
        Answer(w);

        MenuStart.Tap(w, w.MenuCanvas.Find("Buttons/DailyBoard")!);
        w.Seconds(0.4);
        Answer(w);
        MenuStart.Tap(w, w.MenuCanvas.Find("DailyBoardScreen/Board/Panel/Rows")!.GetChild(0).Find("Watch")!);
        Answer(w);

        // The downloaded recording itself is the one being watched, not a second copy.
        Assert.Same(WatchedRuns.Downloaded, ReplayWatch.Watching);
        Assert.Equal(recording.Result, ReplayWatch.Watching?.Result);
    }
}
