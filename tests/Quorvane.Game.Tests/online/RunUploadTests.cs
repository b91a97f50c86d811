/*
 * Follows a finished run through UploadRun and into the store of runs kept for later. Upload
 * starts the coroutine by hand and settles its requests; the HTTP status then decides whether the
 * run is done with, sent again as a bare score, dropped or kept through OfflineRuns. The kept runs
 * are sent by the scene itself after its probe answers, so those tests fill the store before Start
 * and only drive frames. The last tests work on the store alone: its limit, its order, its file on
 * disk and its damaged entries.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Online;

/// <summary>A finished run's upload: its recording and token to the runs endpoint, the old score upload only for an
/// older service, and the runs played offline kept in the save until the service answers again.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunUploadTests
{
    private const string Root = "http://127.0.0.1:9/";
    private const string Probe = Root + "health";
    private const string Runs = Root + "runs/WRITE";

    /// <summary>
    /// The reset comes first, so that the address, name and codes set after it stand.
    /// </summary>
    public RunUploadTests()
    {
        ClassWideValues.Reset(StaticsReset.Session);
        GameState.PointLeaderboardAt(Root + "lb/", Probe);
        GameState.SetName("Ann Lee");
        GameState.SetGameData(new Dravel_Data { lead = new Leaderboards { privateCode = "WRITE", publicCode = "READ" } });
    }

    /// <summary>
    /// The runs differ in their score alone, which the tests use to tell them apart and to check
    /// their order.
    /// </summary>
    private static RunRecording Run(int score) =>
        new("1.0.0", 0xABCDEF, 77, 0, 2, [0x18, 0x09], new RunResult(score, 3, 1, 0, 120, 0x1234));

    /// <summary>
    /// Runs is the component on the camera that does the uploading, while the class's own Runs is
    /// the address it posts to.
    /// </summary>
    private sealed record Session(HeadlessDriver Driver, FakeWebClient Web, MemoryLog Log, IPreferenceStore Store, Coroutines Runs);

    /// <summary>
    /// A store passed in may already hold kept runs; they must be there before the scene loads and
    /// starts its probe.
    /// </summary>
    private static Session Start(IPreferenceStore? store = null)
    {
        var web = new FakeWebClient();
        var log = new MemoryLog();
        store ??= new MemoryPreferenceStore();
        var services = new EngineServices { Log = log, Store = store, Web = web };
        var loop = new GameLoop(services, (name, s) =>
        {
            var scene = new GameScene(name, s);
            var camera = new Node("Main Camera");
            camera.AddComponent<Coroutines>();
            scene.Add(camera);
            return scene;
        }) { Strict = true };
        loop.LoadSceneNow("Quorvane");
        var driver = new HeadlessDriver(loop);
        return new Session(driver, web, log, store, driver.Scene.Roots[0].GetComponent<Coroutines>()!);
    }

    /// <summary>
    /// The first round settles the run's own POST. The second settles what that answer led to, such
    /// as the score upload after a 404.
    /// </summary>
    private static void Upload(Session s, RunRecording run, string? token, bool newBest = false, bool daily = false)
    {
        s.Runs.StartCoroutine(s.Runs.UploadRun(run, token, newBest, daily), nameof(Coroutines.UploadRun));
        s.Web.CompletePending();
        s.Driver.Frames(2);
        s.Web.CompletePending();
        s.Driver.Frames(2);
    }

    /// <summary>
    /// Token requests are POSTs as well and are left out, so that a count here is a count of runs
    /// sent.
    /// </summary>
    private static WebRequest[] Posts(Session s) => [.. s.Web.Requests.Where(r => r.Method == "POST" && !r.Url.Contains("/token", StringComparison.Ordinal))];

    [Fact]
    public void A_run_goes_up_with_its_recording_its_claimed_score_and_its_token()
    {
        var s = Start();
        // Set by hand so that UploadRun posts at once, without the test having to answer the probe
        // first.
        GameState.SetConnected(true);
        s.Web.Answer(Runs, 202, "r-1");
        var run = Run(57);

        Upload(s, run, "tok-9", newBest: true);

        var post = Assert.Single(Posts(s));
        Assert.Equal(Runs + "?name=Ann+Lee&score=57", post.Url);
        Assert.Equal(RunRecordingFormat.Write(run), post.Body);
        Assert.Equal([new KeyValuePair<string, string>("Run-Token", "tok-9")], post.Headers);
        // The verified run carries the best: the score alone is not sent beside it.
        Assert.DoesNotContain(s.Web.Urls, u => u.Contains("/add/", StringComparison.Ordinal));
        Assert.Contains("Run uploaded", s.Log.Messages(LogLevel.Info));
        Assert.Empty(OfflineRuns.Read(s.Store));
    }

    /// <summary>
    /// Of the three cases only a new best outside the daily run is sent as a score: the old address
    /// takes a name and a score and nothing to mark a daily run with.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void An_older_service_without_the_runs_endpoint_gets_a_new_best_the_old_way_and_a_daily_run_not_at_all(bool newBest, bool daily, bool scoreSent)
    {
        var s = Start();
        GameState.SetConnected(true);
        s.Web.Answer(Runs, 404, "Not Found").Answer(Root + "lb/WRITE/add/", "");

        Upload(s, Run(57), token: null, newBest, daily);

        Assert.Equal(scoreSent ? [Root + "lb/WRITE/add/Ann+Lee/57"] : [], s.Web.Urls.Where(u => u.Contains("/add/", StringComparison.Ordinal)));
        // A 404 is not treated as an outage, so the run is not kept to be tried again.
        Assert.Empty(OfflineRuns.Read(s.Store));
    }

    /// <summary>
    /// Status 0 stands for a request that got no HTTP answer. That and 503 may pass, so the run is
    /// kept; 400 and 413 are refusals of this very run, which is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(503, true)]
    [InlineData(400, false)]
    [InlineData(413, false)]
    public void A_run_that_cannot_reach_the_service_is_kept_for_later_and_a_refused_one_is_not(int status, bool kept)
    {
        var s = Start();
        GameState.SetConnected(true);
        if (status == 0) s.Web.AnswerError(Runs, "Connection refused");
        else s.Web.Answer(Runs, status, "Score does not match the recording.\n");

        Upload(s, Run(57), "tok-1");

        Assert.Equal(kept ? [57] : [], OfflineRuns.Read(s.Store).Select(r => r.Result.Score));
        // The service's reason is logged without the line feed its body ends with.
        if (!kept) Assert.Contains(s.Log.Messages(LogLevel.Info), m => m.StartsWith("Run refused: HTTP " + status, StringComparison.Ordinal) && m.EndsWith("Score does not match the recording.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_played_while_the_probe_failed_is_kept_without_a_request()
    {
        var s = Start();
        GameState.SetConnected(false);

        // The token is handed over here too, but a run sent later from the store goes up without
        // one.
        Upload(s, Run(12), "tok-1");

        Assert.Empty(Posts(s));
        Assert.Equal([12], OfflineRuns.Read(s.Store).Select(r => r.Result.Score));
    }

    [Fact]
    public void Once_the_probe_answers_the_kept_runs_go_up_oldest_first_without_tokens_and_leave_the_save()
    {
        var store = new MemoryPreferenceStore();
        OfflineRuns.Add(store, Run(10));
        OfflineRuns.Add(store, Run(20));
        var s = Start(store);
        s.Web.Answer(Probe, "ok").Answer(Runs, 202, "r").Answer(Root + "lb/", "");
        // The probe and the runs are answered in turn, so there are more rounds than requests to
        // wait for.
        for (var i = 0; i < 6; i++)
        {
            s.Web.CompletePending();
            s.Driver.Frames(2);
        }

        var posts = Posts(s);
        Assert.Equal([Runs + "?name=Ann+Lee&score=10", Runs + "?name=Ann+Lee&score=20"], posts.Select(p => p.Url));
        Assert.All(posts, p => Assert.Empty(p.Headers));
        // The key itself is gone once the last run is sent, not left behind with an empty text.
        Assert.False(store.HasKey(StoredKeys.OfflineRuns));
        Assert.Contains("Runs played offline uploaded: 2", s.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_run_in_play_holds_the_kept_runs_back_until_it_is_over()
    {
        var store = new MemoryPreferenceStore();
        OfflineRuns.Add(store, Run(10));
        var s = Start(store);
        s.Web.Answer(Probe, "ok").Answer(Runs, 202, "r").Answer(Root + "lb/", "");
        // Begun before the first CompletePending, so the run is already in play when the probe's
        // answer arrives.
        RunTape.Begin(s.Driver.Scene, gun: 0);
        // Four rounds of half a second: for two seconds after the probe was sent no kept run may
        // go up.
        for (var i = 0; i < 4; i++)
        {
            s.Web.CompletePending();
            s.Driver.Seconds(0.5);
        }
        Assert.True(Coroutines.isConnected);
        Assert.Empty(Posts(s));

        RunTape.Finish(s.Driver.Scene, score: 3, coins: 0);
        // The end of the run is not noticed at once, so a little over a second is driven before
        // the POST is expected.
        s.Driver.Seconds(1.1);
        s.Web.CompletePending();
        s.Driver.Frames(2);
        Assert.Single(Posts(s));
        Assert.Empty(OfflineRuns.Read(store));
    }

    [Fact]
    public void A_service_that_fails_again_keeps_every_run_for_the_next_time()
    {
        var store = new MemoryPreferenceStore();
        OfflineRuns.Add(store, Run(10));
        OfflineRuns.Add(store, Run(20));
        var s = Start(store);
        s.Web.Answer(Probe, "ok").Answer(Runs, 503, "busy").Answer(Root + "lb/", "");
        for (var i = 0; i < 6; i++)
        {
            s.Web.CompletePending();
            s.Driver.Frames(2);
        }

        // Six rounds would leave time for the second run, so a single POST shows that sending
        // stops at the first failure. Both runs stay, in their old order.
        Assert.Single(Posts(s));
        Assert.Equal([10, 20], OfflineRuns.Read(store).Select(r => r.Result.Score));
    }

    [Fact]
    public void The_kept_runs_outlive_a_restart_of_the_game()
    {
        // A folder with a name of its own keeps test runs on one machine from sharing a file.
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-offline-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "preferences.db");
        try
        {
            var first = PreferenceStores.Open(path, new MemoryLog());
            OfflineRuns.Add(first, Run(31));
            OfflineRuns.Add(first, Run(32));
            ((IDisposable)first).Dispose();

            // The first store is disposed before the same path is opened again, so the runs can
            // only come from the file.
            var second = PreferenceStores.Open(path, new MemoryLog());
            Assert.Equal([31, 32], OfflineRuns.Read(second).Select(r => r.Result.Score));
            ((IDisposable)second).Dispose();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_save_keeps_the_last_twenty_runs_and_drops_the_oldest()
    {
        var store = new MemoryPreferenceStore();
        for (var score = 1; score <= 25; score++) OfflineRuns.Add(store, Run(score));

        // Of the scores 1 to 25 the first five have gone: the range starts at 6 and holds 20
        // numbers, up to 25.
        Assert.Equal(Enumerable.Range(6, 20), OfflineRuns.Read(store).Select(r => r.Result.Score));
    }

    /// <summary>
    /// A text that is not base64, one that is but holds no run, and an empty line.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("UVJQTA==")]
    [InlineData("")]
    public void A_damaged_entry_is_dropped_and_the_others_stay(string damaged)
    {
        var store = new MemoryPreferenceStore();
        // The save holds one encoded run a line, with the damaged one placed between two good ones
        // to show that reading goes on past it.
        store.SetString(StoredKeys.OfflineRuns, KeptReplays.Encode(Run(1)) + "\n" + damaged + "\n" + KeptReplays.Encode(Run(3)));

        Assert.Equal([1, 3], OfflineRuns.Read(store).Select(r => r.Result.Score));
        // Adding writes the list anew from the runs that could be read: 1, 3 and 4 make three
        // lines, and the damaged one is not carried over.
        OfflineRuns.Add(store, Run(4));
        Assert.Equal(3, store.GetString(StoredKeys.OfflineRuns).Split('\n').Length);
    }
}
