/*
 * Tests QuorvaneGame from the host's side: configuring it, attaching it to a loop, starting a run
 * and reloading. The broader tests use a World with a fake web client and store, while others
 * build a small GameLoop whose scene holds only what they need. Time moves only when a test runs
 * frames, so effects of a call may need some before they can be checked. Game state is static,
 * which is why the class belongs to the sequential collection.
 */
using Quorvane.Engine.Ads;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Game.Online;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests;

/// <summary>The game's entry point: the host's options land where the game reads them, and a run starts through the menu.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class QuorvaneGameTests
{
    private const string Board = "http://127.0.0.1:9/games/lb/";
    private const string Probe = "http://127.0.0.1:9/games/health";

    [Fact]
    public void The_configured_leaderboard_gets_the_probe_first_and_then_the_tables_download()
    {
        var w = new World();
        // Configure comes before the scene is loaded, because the leaderboard takes its addresses
        // from the options when it starts.
        w.Game.Configure(new GameOptions { LeaderboardUrl = Board, ProbeUrl = Probe });
        // The options are kept across scenes: the next scene's leaderboard reads them when it starts.
        w.Loop.LoadSceneNow(World.SceneName);
        w.Frame();
        var code = QuorvaneGame.ReadLeaderboardCodes(World.Content).ReadCode;

        Assert.Equal(Probe, w.Web.Urls[^1]);
        // The probe is already pending here. Scripts still apply to it because they are looked up
        // when CompletePending runs.
        w.Web.Answer(Probe, "ok").Answer(Board, "");
        w.Web.CompletePending();
        // Gives the game frames in which to notice the finished probe and request the table.
        w.Frames(3);

        Assert.True(Coroutines.isConnected);
        // The daily board's download and the run tokens go beside it; the table comes after the probe.
        Assert.Contains(Board + code + "/pipe/", w.Web.Urls.SkipWhile(u => u != Probe));
    }

    [Theory]
    [InlineData(true, "banner-test-4", "banner-test-4")]
    [InlineData(false, "banner-test-4", "app-live-7")]
    public void Banner_test_mode_from_the_options_replaces_the_records_identifiers(bool testMode, string testIdentifier, string expectedApp)
    {
        var game = new QuorvaneGame();
        game.Configure(new GameOptions { BannerTestMode = testMode, BannerTestIdentifier = testIdentifier });
        // The long load delay keeps the advertisement from finishing its load during the single
        // frame, so the test concerns initialisation only.
        var ads = new TestAdService(loadDelay: TimeSpan.FromHours(1));
        var services = new EngineServices { Log = new MemoryLog(), Store = new MemoryPreferenceStore(), Web = new FakeWebClient(), Ads = ads };
        var loop = new GameLoop(services, (name, s) =>
        {
            // The record has its own test mode switched off, so a test identifier in the result
            // can only come from the options. It is set before the banner is added, as the banner
            // needs it once it runs.
            GameState.SetGameData(new Dravel_Data { ads = new Ads { testMode = false, androidAppID = "app-live-7", androidUnitID = "unit-live-9" } });
            var scene = new GameScene(name, s);
            scene.Add(new Node("Ad Banner")).AddComponent<AdBanner>();
            return scene;
        }) { Strict = true };
        game.Attach(loop);
        loop.LoadSceneNow("Banner");
        new HeadlessDriver(loop).Frame();

        Assert.Equal($"Initialize({expectedApp})", ads.Calls[0]);
        loop.Scene!.Unload();
    }

    /// <summary>
    /// The public code becomes the read code and the private code the write code. A missing data
    /// file gives two empty codes and no exception.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Dravel_Data", "lead": { "privateCode": "write-2", "publicCode": "read-1" } }""", "read-1", "write-2")]
    [InlineData(null, "", "")]
    public void The_leaderboard_codes_are_the_records_public_and_private_codes(string? record, string read, string write)
    {
        using var folder = new TempContent(record);

        Assert.Equal(new LeaderboardCodes(read, write), QuorvaneGame.ReadLeaderboardCodes(folder.Resources));
    }

    [Fact]
    public void Start_run_goes_through_the_main_menus_play_and_counts_the_game()
    {
        var w = new World(store: Named());

        Assert.True(w.Game.StartRun());
        // StartRun returning true means only that the start was accepted; the run begins during
        // the frames that follow.
        Assert.False(w.Game.Run.InProgress);
        w.Seconds(1);

        Assert.True(w.Game.Run.InProgress);
        Assert.Equal(1, w.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.False(w.MenuCanvas.ActiveSelf);
        Assert.True(w.GameCanvas.ActiveSelf);
    }

    [Fact]
    public void Start_run_without_a_main_menu_is_refused()
    {
        var game = new QuorvaneGame();
        var loop = new GameLoop(new EngineServices { Log = new MemoryLog(), Store = new MemoryPreferenceStore(), Web = new FakeWebClient() }, (name, s) => new GameScene(name, s));
        game.Attach(loop);
        // The factory returns a scene without nodes, so there is no menu whose play could be used.
        loop.LoadSceneNow("Empty");

        Assert.False(game.StartRun());
    }

    [Fact]
    public void Reload_fills_the_run_s_gun_to_a_full_load()
    {
        var w = new World(store: Named());
        w.Game.StartRun();
        w.Seconds(1);
        // Lowers the ammunition first, so the 22 checked below must come from Reload and not from
        // the start of the run.
        GameState.SetAmmo(3);

        w.Game.Reload();

        Assert.Equal(22, Gun.ammo);
    }

    /// <summary>A save whose player has a name, so the main menu opens without the name entry.</summary>
    internal static MemoryPreferenceStore Named()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        return store;
    }

    /// <summary>
    /// Builds a content folder with at most a data record in it. The random name keeps parallel or
    /// repeated runs apart, and Dispose deletes the folder with everything inside.
    /// </summary>
    private sealed class TempContent : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), $"quorvane-codes-{Guid.NewGuid():N}");

        public TempContent(string? record)
        {
            Directory.CreateDirectory(Path.Combine(_root, "Data"));
            if (record is not null) File.WriteAllText(Path.Combine(_root, "Data", "Data.json"), record);
            Resources = new ContentResources(_root, new TypeCatalog(QuorvaneGame.Assembly));
        }

        public ContentResources Resources { get; }

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
