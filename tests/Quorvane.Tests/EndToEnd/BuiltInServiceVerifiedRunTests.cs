using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;
using Quorvane.Harness.Bot;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>
/// The shipped game as a new player has it: a fresh data folder, no service configured (so the game runs its own on
/// loopback) and no fixed seed. Its runs are verified by that service, and a daily run started with the Daily button
/// reaches the day's board, whose Watch plays the run's recording back with the replay controls.
/// </summary>
[Collection(LeaderboardGameCollection.Name)]
public sealed class BuiltInServiceVerifiedRunTests : IDisposable
{
    private const string Player = "Newcomer";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);
    private readonly TempFolder _temp = new();
    private readonly MemoryLog _log = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public BuiltInServiceVerifiedRunTests() => ClassWideValues.Reset(StaticsReset.Session);

    public void Dispose()
    {
        _http.Dispose();
        ClassWideValues.Reset(StaticsReset.Session);
        _temp.Dispose();
    }

    [Fact]
    public void A_new_players_runs_are_verified_and_a_daily_run_reaches_its_board_and_is_watched_from_it()
    {
        using var host = TestHosts.Create(_temp, _log, Path.Combine(AppContext.BaseDirectory, "content"), QuorvaneGame.FirstScene);
        Assert.True(host.Problem is null, host.Problem);
        var driver = new HeadlessDriver(host.Loop, HeadlessRun.FrameDelta);
        var frames = new RealTimeFrames(driver);
        var read = Data.properties.lead.publicCode;

        // A player looks at the menu for a while; the game's service has started and answered its probe by then.
        Until(frames, () => Coroutines.isConnected, "the game's own service");

        // Two runs through the menu's Play, the name entered on the first start as a new player does.
        var player = new AutoplaySession(driver, host.Game, Player);
        Play(() =>
        {
            player.BeforeFrame();
            frames.Frame();
            player.AfterFrame(out _);
            Assert.True(player.Problem is null, player.Problem);
            return player.RunsCompleted == 2;
        }, "two autoplayed runs");
        Until(frames, () => Uploaded() == 2, "both runs uploaded");

        var runs = RunIdsOldestFirst(Path.Combine(_temp.File("store"), "leaderboard.db"));
        Assert.Equal(2, runs.Count);
        // The first scene was laid before any token could arrive: Play lays the run's scene again with the token's seed.
        var first = Verdict(read, runs[0]);
        var second = Verdict(read, runs[1]);
        Assert.StartsWith("verified ", first);
        Assert.StartsWith("verified ", second);
        // The main board holds the name's better run at its replayed score.
        var best = Math.Max(ScoreOf(first), ScoreOf(second));
        Assert.Equal($"{Player}|{best}", MainBoardRow(read));

        // The Daily button reloads the scene with the day's seed, and the new scene starts the run itself.
        var run = host.Game.Run;
        var today = DailyClimb.Today;
        Until(frames, () => run.Button(RunButton.Play).OnShow, "the menu after the second run");
        frames.Frames(AutoplaySession.SettleFrames);
        Tap(driver, host, "MenuCanvas/Buttons/Daily");
        Until(frames, () => run.InProgress, "the daily run's start");
        Assert.Equal(today, DailyClimb.SceneDay);
        var policy = FirePolicy.Attentive();
        Play(() =>
        {
            driver.HoldFire(policy.WantsFire(run));
            frames.Frame();
            return run.Screen is RunScreen.Death or RunScreen.Reward;
        }, "the daily run's end");
        driver.HoldFire(false);
        Until(frames, () => Uploaded() == 3, "the daily run uploaded");

        var kept = DailyBest.For(host.Store, today);
        Assert.NotNull(kept);
        var day = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The row appears once the service's replay has verified the run.
        var top = Array.Empty<string>();
        Play(() =>
        {
            top = Get($"daily/{read}/{day}/top").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Thread.Sleep(top.Length == 0 ? 20 : 0);
            return top.Length > 0;
        }, "row on the day's board");
        var row = Assert.Single(top).Split('|');
        Assert.Equal(["1", Player, kept.Result.Score.ToString(CultureInfo.InvariantCulture)], row[..3]);
        var dailyId = row[3];
        Assert.Equal($"verified {kept.Result.Score}", Verdict(read, dailyId));
        // Never on the main board, whatever its score.
        Assert.Equal($"{Player}|{best}", MainBoardRow(read));
        Assert.Equal(RunRecordingFormat.Write(kept), GetBytes($"runs/{read}/{dailyId}/recording"));

        // Back on the menu, the daily board lists the run, and its Watch plays it with the replay controls.
        if (run.Screen == RunScreen.Reward)
        {
            Until(frames, () => run.Button(RunButton.Claim).OnShow, "the reward's Claim");
            driver.TapPointer(run.Button(RunButton.Claim).Centre);
        }

        Until(frames, () => run.Button(RunButton.Continue).OnShow, "the death screen's Continue");
        frames.Frames(AutoplaySession.EndScreenFrames);
        driver.TapPointer(run.Button(RunButton.Continue).Centre);
        Until(frames, () => run.Button(RunButton.Play).OnShow, "the menu after the daily run");
        frames.Frames(AutoplaySession.SettleFrames);
        Tap(driver, host, "MenuCanvas/Buttons/DailyBoard");
        DailyRunRow? listed = null;
        Until(frames, () => (listed = host.Loop.Scene!.FindAll<DailyRunRow>().FirstOrDefault(r => r.Node.IsLive && r.runId == dailyId)) is not null, "the daily board's row");
        frames.Frames(AutoplaySession.SettleFrames);
        TapNode(driver, listed!.Node.Find("Watch")!);
        // Watching uploads nothing, so it may play faster than the wall clock.
        frames.Paced = false;
        Until(frames, () => ReplayWatch.Watching is not null && run.InProgress, "the watch's start");
        Assert.Equal(kept.Result, ReplayWatch.Watching!.Result);
        // The watched run dies as the played one did: same score, pickups, death step and poses.
        Until(frames, () => RunTape.Replayed is not null, "the watched run's death");
        Assert.Equal(kept.Result, RunTape.Replayed!.Value);
        Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("Recording download failed", StringComparison.Ordinal));
    }

    private static int ScoreOf(string verdict) => int.Parse(verdict[(verdict.IndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

    private string MainBoardRow(string read) =>
        string.Join('|', Assert.Single(Get($"lb/{read}/pipe/").Split('\n', StringSplitOptions.RemoveEmptyEntries)).Split('|')[..2]);

    private int Uploaded() => _log.Lines.Count(l => l.Message == "Run uploaded");

    private void Until(RealTimeFrames frames, Func<bool> done, string what) => Play(() =>
    {
        if (done()) return true;
        frames.Frame();
        return false;
    }, what);

    // Calls frameAndCheck (which runs the frames itself) until it answers true.
    private void Play(Func<bool> frameAndCheck, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!frameAndCheck())
        {
            Assert.True(clock.Elapsed < Limit, $"No {what} within {Limit.TotalSeconds} s.\n" + string.Join("\n", _log.Lines.Select(l => $"{l.Level}: {l.Message}")));
        }
    }

    /// <summary>Frames that take the wall time they stand for, as in the window: the service refuses a run whose game time
    /// is longer than the time since its token was issued.</summary>
    private sealed class RealTimeFrames(HeadlessDriver driver)
    {
        private readonly Stopwatch _wall = Stopwatch.StartNew();
        private long _frames;

        public bool Paced { get; set; } = true;

        public void Frame()
        {
            driver.Frame();
            _frames++;
            if (!Paced) return;
            var due = TimeSpan.FromSeconds(_frames * HeadlessRun.FrameDelta);
            var ahead = due - _wall.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) Frame();
        }
    }

    private static void Tap(HeadlessDriver driver, GameHost host, string path) =>
        TapNode(driver, host.Loop.Scene!.FindPath(path) ?? throw new InvalidOperationException($"The game's scene has no '{path}'."));

    private static void TapNode(HeadlessDriver driver, Node node)
    {
        var rect = node.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{node.Name}' has no place on screen.");
        driver.TapPointer(rect.GetScreenRect().Center);
    }

    private string Get(string path) => Encoding(GetBytes(path));

    private static string Encoding(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes);

    private byte[] GetBytes(string path)
    {
        using var response = _http.Send(new HttpRequestMessage(HttpMethod.Get, ServiceUrls.Root + path));
        Assert.True(response.IsSuccessStatusCode, $"GET {path}: {(int)response.StatusCode}");
        using var body = response.Content.ReadAsStream();
        using var copy = new MemoryStream();
        body.CopyTo(copy);
        return copy.ToArray();
    }

    // The run's status from the game's own service, once its replay is done.
    private string Verdict(string read, string id)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var status = Get($"runs/{read}/{id}");
            if (status != "pending") return status;
            Assert.True(clock.Elapsed < Limit, $"run {id} still pending");
            Thread.Sleep(20);
        }
    }

    private static List<string> RunIdsOldestFirst(string database)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id FROM runs ORDER BY received_ms, id;";
        using var reader = command.ExecuteReader();
        var ids = new List<string>();
        while (reader.Read()) ids.Add(reader.GetString(0));
        return ids;
    }
}
