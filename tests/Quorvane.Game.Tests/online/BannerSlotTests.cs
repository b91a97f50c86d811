/*
 * Checks what the banner slot shows in the shipped scene, and that an advert is requested whether
 * or not the slot is in use. The World helper fills a store, loads the scene and runs a few
 * frames; Line then reads the text on display. Tests choose the announcements through stored
 * values, the gift timer and the challenge stars, and step time past one turn to see the next
 * line. The statics are reset before each test, since the banner and its test mode are class-wide.
 */
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Online;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Online;

/// <summary>The banner's place in the shipped scene: the game's announcements without the ad test mode, the test banner's room with it; the ad requests go on either way.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BannerSlotTests
{
    private const string Panel = "Banner Slot/Panel";

    public BannerSlotTests() => GameStatics.Reset();

    [Fact]
    public void Outside_the_ad_test_mode_the_slot_shows_announcements_in_turn_and_the_banner_is_still_requested()
    {
        // 1800 seconds on the gift timer keeps the gift from becoming ready during the test,
        // leaving two announcements to alternate.
        var w = World(store => store.SetFloat(StoredKeys.GiftTimer, 1800));

        Assert.True(w.Path(Panel).IsLive);
        Assert.Equal(BannerSlot.DailyLine, Line(w));
        // Slightly longer than one announcement's turn, so each such step moves on by one line.
        w.Seconds(4.1);
        Assert.Equal(BannerSlot.ChallengePrefix + "GAIN 25/50/100 POINTS", Line(w));
        w.Seconds(4.1);
        Assert.Equal(BannerSlot.DailyLine, Line(w));
        Assert.NotNull(AdBanner.bannerView);
        Assert.Single(w.Scene.FindAll<AdBanner>());
    }

    [Fact]
    public void A_ready_gift_comes_before_the_other_announcements()
    {
        var w = World(store => store.SetFloat(StoredKeys.GiftTimer, 0.5f));

        // Outlasts the 0.5 seconds left on the gift timer, so the gift becomes ready while the
        // scene runs.
        w.Seconds(1);

        Assert.Equal(BannerSlot.GiftLine, Line(w));
    }

    [Fact]
    public void The_challenge_announced_is_the_chosen_gun_s_first_without_three_stars_and_none_once_all_have_them()
    {
        var partly = World(store =>
        {
            store.SetFloat(StoredKeys.GiftTimer, 1800);
            // Gun 0's challenge 0 has its three stars and challenge 1 has two, so challenge 1 is
            // the one announced.
            store.SetInt(StoredKeys.Challenge(0, 0), 3);
            store.SetInt(StoredKeys.Challenge(0, 1), 2);
        });
        partly.Seconds(4.1);
        Assert.Equal(BannerSlot.ChallengePrefix + "SHOOT 30/60/100 TIMES", Line(partly));

        GameStatics.Reset();
        var done = World(store =>
        {
            store.SetFloat(StoredKeys.GiftTimer, 1800);
            for (var i = 0; i < 6; i++) store.SetInt(StoredKeys.Challenge(0, i), 3);
        });
        // With three stars on challenges 0 to 5 there is no challenge line, so one turn later the
        // daily line is still showing.
        done.Seconds(4.1);
        Assert.Equal(BannerSlot.DailyLine, Line(done));
    }

    [Fact]
    public void In_the_ad_test_mode_the_slot_is_left_to_the_test_banner()
    {
        var w = World(store => store.SetFloat(StoredKeys.GiftTimer, 1800), testMode: true);

        Assert.False(w.Path(Panel).ActiveSelf);
        Assert.Equal(AdBanner.testIdentifier, AdBanner.bannerView!.AdUnitId);
    }

    private static string Line(World w) => w.Path(Panel + "/Line").GetComponent<Text>()!.Value;

    private static World World(Action<IPreferenceStore> prepare, bool testMode = false)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        prepare(store);
        var w = new World(store: store);
        // The world resets the statics as it loads the scene; the host's setting holds from the next scene load on.
        GameState.SetBannerTestMode(testMode);
        // Written with its namespace because a plain World in this expression would mean the
        // method, not the type.
        if (testMode) w.Loop.Services.App.LoadScene(Quorvane.Harness.World.SceneName);
        w.Frames(3);
        return w;
    }
}
