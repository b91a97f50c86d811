/*
 * Plays the main menu's achievements and gift screens, and checks the banner request, in a
 * headless world with a prepared save. Each test lets the private World method fill the preference
 * store before the scene loads, then taps nodes by path, advances frames or seconds, and compares
 * nodes, statics and stored values. The waits after taps matter, because screens open and close
 * over time while some checks look at the very next frame. Progress and countdown texts are read
 * through two small helpers.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;
using Quorvane.Game.Tests.Level.Support;
using Timer = Quorvane.Game.Progression.Timer;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene played headless through the main menu: the achievements screen, the gift screen and the banner.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AwardsAndGiftSceneTests
{
    private const string Awards = "MenuCanvas/AchievementsScreen/Panel/List/Awards";
    private const string Details = "MenuCanvas/AchievementsScreen/Details";
    private const string Gift = "MenuCanvas/GiftScreen";

    /// <summary>
    /// The scene's statics outlive a test, so they are reset before each one builds its world.
    /// </summary>
    public AwardsAndGiftSceneTests() => GameStatics.Reset();

    [Fact]
    public void The_achievements_button_opens_the_medals_earned_so_far_and_a_tapped_medal_shows_its_progress_until_closed()
    {
        // The three counters leave different groups partly earned: a score of 250 earns two
        // medals, 2500 shots two, and 10 games one.
        var w = World(store =>
        {
            store.SetInt(StoredKeys.HighScore, 250);
            store.SetInt(StoredKeys.ShootTimes, 2500);
            store.SetInt(StoredKeys.GamesPlayed, 10);
        });

        Assert.True(w.Driver.Click("MenuCanvas/Buttons/Achievements"));
        w.Frame();
        Assert.True(w.Path("MenuCanvas/AchievementsScreen").IsLive);
        // The value is 2 with a screen open over the menu and is checked to be back at 1 once the
        // screen has closed.
        Assert.Equal(2, MainMenu.escape);
        var list = w.Path(Awards);
        // Index 0 is the stripes' node, so the scan begins at 1; award n is then at 2n - 1 when
        // pending and at 2n when earned.
        var shown = Enumerable.Range(1, list.ChildCount - 1).Where(i => list.GetChild(i).ActiveSelf).ToList();
        Assert.Equal(30, shown.Count);
        // Even indices are earned looks and odd ones pending. Score awards 1 and 2 give 2 and 4,
        // and award 3 gives 5; shots give 8, 10 and 11; games give 14, 15 and 17.
        Assert.Equal([2, 4, 5, 8, 10, 11, 14, 15, 17], shown.Where(i => i <= 18));
        Assert.Equal("Award06 Pending", list.GetChild(11).Name);

        // A real tap on the second score medal, at the place the list shows it.
        w.Seconds(0.4);
        w.Driver.TapPointer(w.ScreenCentre(w.Path(Awards + "/Award02 Earned")));
        w.Frame();
        var details = w.Path(Details);
        Assert.True(details.IsLive);
        Assert.Equal([1], Enumerable.Range(0, 30).Where(i => details.GetChild(i).ActiveSelf));
        // The saved score equals the threshold exactly, so this also shows that reaching the goal
        // is enough to earn the award.
        Assert.Equal("\u2713 250/250", ProgressText(details, 1));

        Assert.True(w.Driver.Click(Details + "/Close"));
        w.Seconds(0.3);
        Assert.False(details.ActiveSelf);

        Assert.True(w.Driver.Click(Awards + "/Award06 Pending"));
        w.Frame();
        Assert.Equal("2500/5000", ProgressText(details, 5));
        // Taps the overlay itself instead of its Close control; both ways must close the card.
        Assert.True(w.Driver.Click(Details));
        w.Seconds(0.3);
        Assert.False(details.ActiveSelf);

        Assert.True(w.Driver.Click("MenuCanvas/AchievementsScreen/Close"));
        w.Seconds(0.5);
        Assert.False(w.Path("MenuCanvas/AchievementsScreen").ActiveSelf);
        Assert.Equal(1, MainMenu.escape);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void The_back_key_closes_the_achievements_with_a_detail_open_and_the_next_visit_opens_on_the_list()
    {
        var w = World();
        Assert.True(w.Driver.Click("MenuCanvas/Buttons/Achievements"));
        w.Seconds(0.4);
        Assert.True(w.Driver.Click(Awards + "/Award01 Pending"));
        w.Frame();
        Assert.Equal("0/100", ProgressText(w.Path(Details), 0));

        // One press has to close the whole screen, not just the open card.
        w.Driver.PressBack();
        w.Seconds(0.5);
        Assert.False(w.Path("MenuCanvas/AchievementsScreen").ActiveSelf);

        Assert.True(w.Driver.Click("MenuCanvas/Buttons/Achievements"));
        w.Frame();
        Assert.True(w.Path("MenuCanvas/AchievementsScreen").IsLive);
        // The card was open when the screen went away, so it must have been closed along with it
        // for the next visit to start on the list.
        Assert.False(w.Path(Details).ActiveSelf);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void The_gift_waits_gold_on_the_menu_and_its_screen_pays_it_and_counts_down_to_the_next()
    {
        // Forty saved coins make the payout visible as a sum: 40 + 100 = 140.
        var w = World(store => store.SetInt(StoredKeys.Coins, 40));
        var button = w.Path("MenuCanvas/Buttons/Gift").GetComponent<Image>()!;
        Assert.Equal(new Color(255, 215, 0, 255), button.Color);

        Assert.True(w.Driver.Click("MenuCanvas/Buttons/Gift"));
        w.Frame();
        Assert.True(w.Path(Gift).IsLive);
        Assert.Equal("AVAILABLE", CountdownText(w));
        Assert.True(w.Path(Gift + "/Claim").IsLive);
        Assert.False(w.Path(Gift + "/GetNow").ActiveSelf);

        // The tap below goes to a screen position, so the screen must have finished opening first.
        w.Seconds(0.4);
        w.Driver.TapPointer(w.ScreenCentre(w.Path(Gift + "/Claim")));
        w.Frame();
        Assert.Equal(140, Wallet.coins);
        Assert.Equal("140", w.Path("Coin Canvas/Coins").GetComponent<Text>()!.Value);
        Assert.Equal(1, w.Store.GetInt(StoredKeys.CollectGifts));
        Assert.Equal(Color.White, button.Color);
        Assert.Equal(Color.White, w.Path(Gift + "/Gift/Box").GetComponent<Image>()!.Color);
        // The text is read one frame after the claim, when the countdown stands just under half an
        // hour.
        w.Frame();
        Assert.Equal("00:29:59", CountdownText(w));
        Assert.True(w.Path(Gift + "/GetNow").IsLive);
        Assert.False(w.Path(Gift + "/Claim").ActiveSelf);

        Assert.True(w.Driver.Click(Gift + "/GetNow"));
        w.Seconds(0.4);
        Assert.True(w.Path(Gift + "/Notice/Panel").IsLive);
        Assert.True(w.Driver.Click(Gift + "/Notice/Panel/OK"));
        w.Seconds(0.3);
        Assert.False(w.Path(Gift + "/Notice/Panel").ActiveSelf);
        // Asking for the gift early brings up a notice and pays nothing, so the wallet still holds
        // the 140.
        Assert.Equal(140, Wallet.coins);

        Assert.True(w.Driver.Click(Gift + "/Close"));
        w.Seconds(0.5);
        Assert.False(w.Path(Gift).ActiveSelf);
        // With the screen closed the countdown goes on, and the button stays white.
        var left = Timer.giftTimer;
        w.Seconds(1);
        // The tolerance of 0.05 seconds is worth three frames at sixty a second.
        Assert.Equal(left - 1f, Timer.giftTimer, 0.05f);
        Assert.Equal(Color.White, button.Color);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void The_gift_countdown_saved_before_a_reload_resumes_and_its_gift_button_turns_gold_when_it_runs_out()
    {
        // Half a second remains at load. The three frames of the set-up use 0.05 of it, so the
        // button is still white at the first check.
        var w = World(store => store.SetFloat(StoredKeys.GiftTimer, 0.5f));
        var button = w.Path("MenuCanvas/Buttons/Gift").GetComponent<Image>()!;
        Assert.Equal(Color.White, button.Color);

        // Longer than the roughly 0.45 seconds left, so the countdown is certain to have run out.
        w.Seconds(0.6);
        Assert.Equal(new Color(255, 215, 0, 255), button.Color);

        // The running countdown has just ended, so a value near 90 after the reload can only have
        // come from the store.
        w.Store.SetFloat(StoredKeys.GiftTimer, 90f);
        // The full name is needed because the bare name World before a dot would mean this class's
        // own method.
        w.Loop.Services.App.LoadScene(Quorvane.Harness.World.SceneName);
        // The load happens at the end of the first frame; the second is the new scene's first.
        w.Frames(2);
        // The new scene has run one frame, so one sixtieth of a second is already gone.
        Assert.Equal(90f - 1 / 60f, Timer.giftTimer, 0.001f);
        Assert.Equal(Color.White, w.Path("MenuCanvas/Buttons/Gift").GetComponent<Image>()!.Color);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void Every_scene_load_requests_the_banner_with_the_configuration_record_s_test_mode()
    {
        var w = World();

        Assert.True(Data.properties.ads.testMode);
        Assert.NotNull(AdBanner.bannerView);
        // With test mode on, the banner must carry the test unit's identifier.
        Assert.Equal(AdBanner.testIdentifier, AdBanner.bannerView!.AdUnitId);
        Assert.Single(w.Scene.FindAll<AdBanner>());
    }

    /// <summary>
    /// Runs the caller's changes on the store before the world is built, so the scene loads with
    /// them. They come after the defaults and can therefore override them; with no action given,
    /// the save holds only the start flag and the name.
    /// </summary>
    private static World World(Action<IPreferenceStore>? prepare = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        prepare?.Invoke(store);
        var w = new World(store: store);
        w.Frames(3);
        return w;
    }

    /// <summary>
    /// The index is the award number less one, and the progress text is the card's third child.
    /// </summary>
    private static string ProgressText(Node details, int index) => details.GetChild(index).GetChild(2).GetComponent<Text>()!.Value;

    private static string CountdownText(World w) => w.Path(Gift + "/Countdown").GetComponent<Text>()!.Value;
}
