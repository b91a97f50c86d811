/*
 * Checks the calls AdBanner makes to a recording ad service when a scene starts and when the
 * banner is destroyed. Each test builds the nested World from an Ads record; its constructor loads
 * a scene with one banner node and runs a frame, so the start-up calls are already in w.Ads.Calls
 * when the test goes on. AdBanner keeps its view and its test settings in static members, so the
 * constructor resets them before each test.
 */
using Quorvane.Engine.Ads;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Game.Online;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Online;

/// <summary>The banner advert: what the game hands the ad SDK, in which order, at every scene start, and its removal.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdBannerTests
{
    public AdBannerTests()
    {
        // The reset comes first, so that it cannot undo the identifier set after it.
        GameStatics.Reset();
        AdBanner.testIdentifier = "network-test-banner";
    }

    [Theory]
    [InlineData("app-live-7", "unit-live-9")]
    [InlineData("", "")]
    public void In_test_mode_both_the_start_up_and_the_request_use_the_test_identifier_whatever_the_record_holds(string appId, string unitId)
    {
        // The second case has empty identifiers, which would be reported outside test mode; here
        // the test identifier replaces them and no warning may appear.
        var w = new World(new Ads { testMode = true, androidAppID = appId, androidUnitID = unitId });

        Assert.Equal(
            ["Initialize(network-test-banner)", "BuildRequest()", "CreateBannerView(network-test-banner, Banner, Top)", "Load(network-test-banner)"],
            w.Ads.Calls);
        Assert.Empty(w.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_host_s_test_mode_setting_forces_the_test_identifier_over_a_live_record()
    {
        // Set before the world is built, because the constructor already runs the banner's start.
        AdBanner.forceTestMode = true;
        var w = new World(new Ads { testMode = false, androidAppID = "app-live-7", androidUnitID = "unit-live-9" });

        Assert.Equal(
            ["Initialize(network-test-banner)", "BuildRequest()", "CreateBannerView(network-test-banner, Banner, Top)", "Load(network-test-banner)"],
            w.Ads.Calls);
    }

    [Fact]
    public void Outside_test_mode_the_record_s_app_and_unit_identifiers_go_to_the_sdk_in_order_for_a_standard_banner_at_the_top()
    {
        // The iPhone identifiers differ from the Android ones, so a mix-up would show in the
        // recorded calls.
        var w = new World(new Ads { testMode = false, androidAppID = "app-live-7", androidUnitID = "unit-live-9", iphoneAppID = "ios-app", iphoneUnitID = "ios-unit" });

        Assert.Equal(["Initialize(app-live-7)", "BuildRequest()", "CreateBannerView(unit-live-9, Banner, Top)", "Load(unit-live-9)"], w.Ads.Calls);
        var view = Assert.Single(w.Ads.Views);
        Assert.Same(view, AdBanner.bannerView);
        Assert.Equal((BannerSize.Banner, BannerPosition.Top, BannerState.Loading), (view.Size, view.Position, view.State));
        Assert.NotNull(w.Banner.request);
    }

    [Fact]
    public void Every_scene_load_asks_for_a_new_banner_and_keeps_the_previous_one()
    {
        var w = new World(new Ads { androidAppID = "app", androidUnitID = "unit" });
        var first = AdBanner.bannerView;

        // The load takes effect in the frames that follow, not in this call.
        w.Loop.Services.App.LoadScene("Quorvane");
        w.Driver.Frames(2);

        // Four calls for each of the two loads; Skip(4) below leaves those of the second.
        Assert.Equal(8, w.Ads.Calls.Count);
        Assert.Equal(["Initialize(app)", "BuildRequest()", "CreateBannerView(unit, Banner, Top)", "Load(unit)"], w.Ads.Calls.Skip(4));
        Assert.Equal(2, w.Ads.Views.Count);
        Assert.NotSame(first, AdBanner.bannerView);
        Assert.Same(w.Ads.Views[1], AdBanner.bannerView);
    }

    [Fact]
    public void Destroying_the_banner_destroys_then_hides_it_and_says_so_each_time()
    {
        var w = new World(new Ads { androidAppID = "app", androidUnitID = "unit" });

        AdBanner.DestroyBanner();
        AdBanner.DestroyBanner();

        // The first four calls belong to the start-up. The second round shows that bannerView
        // still refers to the view after it was destroyed, since the same calls reach the service
        // again.
        Assert.Equal(["Destroy(unit)", "Hide(unit)", "Destroy(unit)", "Hide(unit)"], w.Ads.Calls.Skip(4));
        Assert.Empty(w.Ads.Views);
        Assert.Equal(["Ad banner was destroyed.", "Ad banner was destroyed."], w.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Ad banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void Empty_identifiers_outside_test_mode_are_reported_and_the_banner_is_still_asked_for()
    {
        var w = new World(new Ads { testMode = false });

        // One warning for each of the two empty identifiers, yet the four SDK calls are still made
        // and the view ends up Failed.
        Assert.Equal(2, w.Log.Messages(LogLevel.Warning).Count);
        Assert.Equal(4, w.Ads.Calls.Count);
        Assert.Equal(BannerState.Failed, AdBanner.bannerView!.State);
    }

    /// <summary>A scene with the registry's record set and one banner node, over the recording ad service.</summary>
    private sealed class World
    {
        /// <summary>
        /// Static, so it outlasts the test instance and lets the next world find the scene left by
        /// the one before.
        /// </summary>
        private static World? _last;

        public World(Ads ads)
        {
            // The previous world's scene is unloaded first, so its nodes don't live on beside the
            // new one's.
            _last?.Loop.Scene?.Unload();
            _last = this;
            var services = new EngineServices { Log = Log, Store = new MemoryPreferenceStore(), Web = new FakeWebClient(), Ads = Ads };
            Loop = new GameLoop(services, (name, s) =>
            {
                // Set inside the scene builder, so each load puts the record in place before the
                // banner node exists, the reload in the scene-load test included.
                GameState.SetGameData(new Dravel_Data { ads = ads });
                var scene = new GameScene(name, s);
                Banner = scene.Add(new Node("Ad Banner")).AddComponent<AdBanner>();
                return scene;
            }) { Strict = true };
            Loop.LoadSceneNow("Quorvane");
            Driver = new HeadlessDriver(Loop);
            // The banner's start has run by the end of this frame; the tests read the calls
            // straight after construction.
            Driver.Frame();
        }

        public MemoryLog Log { get; } = new();

        /// <summary>
        /// The hour's delay is far longer than the few frames a test runs, so a requested banner
        /// stays in the Loading state.
        /// </summary>
        public TestAdService Ads { get; } = new(loadDelay: TimeSpan.FromHours(1));

        public GameLoop Loop { get; }

        public HeadlessDriver Driver { get; }

        public AdBanner Banner { get; private set; } = null!;
    }
}
