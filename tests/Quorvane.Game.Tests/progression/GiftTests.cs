/*
 * Exercises the gift timer, the gift menu and the wallet together in a small scene built in code.
 * Rig.Make fills a recording store, builds the nodes, runs one frame and hands back the parts, so
 * a test begins with one frame already counted. From there a test moves time with Frame or
 * Seconds, acts through the menu or by switching the timer's node, and checks the screen, the
 * statics and the store. The seconds left and the balance are static, so the constructor resets
 * them before each test, and a restart is played by building a second Rig over the same store.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Timer = Quorvane.Game.Progression.Timer;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Progression;

/// <summary>The timed gift: the countdown on the frame time, kept in the store, and the claim that pays it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GiftTests
{
    private static readonly Color Gold = new(255, 215, 0, 255);

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every theory row too and
    /// no countdown or balance carries over.
    /// </summary>
    public GiftTests() => GameStatics.Reset();

    [Fact]
    public void On_the_first_launch_the_gift_is_available_at_once()
    {
        // Nothing is stored, so the countdown starts at 0 and the frame inside Make already shows
        // the gift as ready.
        var rig = Rig.Make();

        Assert.Equal("AVAILABLE", rig.Text);
        Assert.True(rig.Claim.ActiveSelf);
        Assert.False(rig.GetNow.ActiveSelf);
        Assert.Equal(Gold, rig.ButtonImage.Color);
        Assert.Equal(Gold, Timer.gold);
        Assert.True(rig.GiftPlayer.Enabled);
        Assert.True(rig.GiftPlayer.IsPlaying("GiftAvailable"));
        Assert.Equal(0f, Timer.giftTimer);
    }

    [Fact]
    public void A_claim_pays_100_coins_with_the_burst_counts_the_gift_turns_the_images_white_and_the_next_frame_counts_down_from_30_minutes()
    {
        // The 40 stored coins tell a payment added to the balance (140) from one that replaces it
        // (100).
        var rig = Rig.Make(store => store.SetInt(StoredKeys.Coins, 40));
        rig.World.Seconds(0.5);
        // Read before the claim, so the check below is about the increase and not about a fixed
        // total.
        var gifts = rig.World.Store.GetInt(StoredKeys.CollectGifts);
        // The waiting gift's clip tints the gift's image; the claim brings it back to white.
        rig.BoxImage!.Color = new Color(255, 241, 184);
        Assert.Equal(Gold, rig.ButtonImage.Color);

        rig.Menu.Claim();

        Assert.Equal(140, Wallet.coins);
        Assert.Equal(140, rig.World.Store.GetInt(StoredKeys.Coins));
        Assert.Equal("140", rig.Counter.Value);
        Assert.Equal("CoinBlast", rig.CounterPlayer.Played());
        Assert.Equal(["coin_burst"], rig.World.Audio.Played.Select(p => p.Sound));
        Assert.Equal(gifts + 1, rig.World.Store.GetInt(StoredKeys.CollectGifts));
        Assert.Equal(1800f, Timer.giftTimer);
        Assert.Equal(Color.White, rig.ButtonImage.Color);
        Assert.Equal(Color.White, rig.BoxImage.Color);

        // The new countdown is stored once, when the claim starts it.
        Assert.Equal(1800f, rig.World.Store.GetFloat(StoredKeys.GiftTimer));
        // Counted after the claim's own write, so an equal count after the frame proves that an
        // ordinary frame stores nothing. That frame leaves 1800 - 1/60 seconds, about 1799.98,
        // which shows as 00:29:59 because fractions are cut off.
        var writes = rig.World.Recorded.FloatWrites.Count;
        rig.World.Frame();
        Assert.Equal("00:29:59", rig.Text);
        Assert.Equal(writes, rig.World.Recorded.FloatWrites.Count);
        Assert.True(rig.GetNow.ActiveSelf);
        Assert.False(rig.Claim.ActiveSelf);
        Assert.False(rig.GiftPlayer.Enabled);
        Assert.Equal(Color.White, rig.ButtonImage.Color);
    }

    [Fact]
    public void Every_claim_counts_one_more_gift()
    {
        var rig = Rig.Make(store => store.SetInt(StoredKeys.CollectGifts, 9));

        rig.Menu.Claim();
        // Ends the 1800 seconds the first claim started without running them; the frame after it
        // lets the timer react before the second claim. Two claims take the count from 9 to 11 and
        // pay 2 x 100 coins.
        GameState.SetGiftSeconds(0);
        rig.World.Frame();
        rig.Menu.Claim();

        Assert.Equal(11, rig.World.Store.GetInt(StoredKeys.CollectGifts));
        Assert.Equal(200, Wallet.coins);
    }

    // The frames last a quarter second (exact in binary), so the value left after the frame is known exactly.
    [Theory]
    [InlineData(125.5f, "00:02:05", 0, 2, 5)]
    [InlineData(59.9f, "00:00:59", 0, 0, 59)]
    [InlineData(60f, "00:01:00", 0, 1, 0)]
    [InlineData(0.5f, "00:00:00", 0, 0, 0)]
    [InlineData(1799.75f, "00:29:59", 0, 29, 59)]
    [InlineData(3600f, "01:00:00", 1, 0, 0)]
    [InlineData(3725.5f, "01:02:05", 1, 2, 5)]
    [InlineData(45296f, "12:34:56", 12, 34, 56)]
    public void The_countdown_shows_whole_hours_minutes_and_seconds_left_with_two_digits_each(float left, string shown, int hours, int minutes, int seconds)
    {
        // Stores a quarter second more than the row's value, because Make runs one frame of that
        // length. For 3725.5 the store gets 3725.75, the frame leaves 3725.5, and that splits into
        // 1 hour, 2 minutes and 5 seconds with the half second dropped.
        var rig = Rig.Make(store => store.SetFloat(StoredKeys.GiftTimer, left + 0.25f), frameDelta: 0.25);

        Assert.Equal(shown, rig.Text);
        Assert.Equal((hours, minutes, seconds), (rig.Timer.hours, rig.Timer.minutes, rig.Timer.seconds));
        Assert.Equal(left, Timer.giftTimer, 0.0001f);
        Assert.True(rig.GetNow.ActiveSelf);
        Assert.False(rig.Claim.ActiveSelf);
    }

    [Fact]
    public void The_countdown_text_changes_once_a_second_and_the_store_is_written_once_a_minute_not_every_frame()
    {
        var rig = Rig.Make(store => store.SetFloat(StoredKeys.GiftTimer, 100.5f), frameDelta: 0.25);
        var store = rig.World.Recorded;
        // Drops the write that prepared the store, so the list holds what the countdown itself
        // writes. Make's frame has already taken 100.5 down to 100.25, still 1:40 on screen.
        store.FloatWrites.Clear();
        Assert.Equal("00:01:40", rig.Text);

        rig.World.Frame();
        Assert.Equal("00:01:40", rig.Text);
        // The frame before left exactly 100.0, which still reads 1:40; this one leaves 99.75 and
        // the text moves on.
        rig.World.Frame();
        Assert.Equal("00:01:39", rig.Text);
        Assert.Empty(store.FloatWrites);

        // 100.5 seconds were stored; the write comes once a minute of counting has passed.
        rig.World.Seconds(59.25 - 0.5);
        Assert.Empty(store.FloatWrites);
        rig.World.Seconds(0.5);
        Assert.Equal([40.5f], store.FloatWritesTo(StoredKeys.GiftTimer));
        rig.World.Seconds(20);
        Assert.Equal([40.5f], store.FloatWritesTo(StoredKeys.GiftTimer));

        // Switching the countdown off (a run starts, the scene ends) keeps what it counted.
        rig.TimerNode.SetActive(false);
        Assert.Equal([40.5f, 20.5f], store.FloatWritesTo(StoredKeys.GiftTimer));
    }

    [Fact]
    public void After_a_restart_the_countdown_resumes_from_the_seconds_left_when_the_app_closed()
    {
        var rig = Rig.Make(store => store.SetFloat(StoredKeys.GiftTimer, 600f));
        // Two seconds are 120 frames, and with the one from Make 121 have been counted: 600 -
        // 121/60 is about 597.98, hence the narrow range checked below.
        rig.World.Seconds(2);
        // Closing the app ends the scene, as the host does.
        rig.World.Loop.Scene!.Unload();
        var stored = rig.World.Store.GetFloat(StoredKeys.GiftTimer);
        Assert.InRange(stored, 597.9f, 598.1f);
        Assert.Equal(stored, Timer.giftTimer);

        // Another value in the class-wide countdown must not leak into the new start.
        GameState.SetGiftSeconds(5);
        // Passes the first world's store on, so the new scene finds what the unload wrote. Its
        // first frame takes one more step off, leaving about 597.97 seconds, or 9:57.
        var again = Rig.Make(store: rig.World.Recorded);

        Assert.Equal(stored - Rig.FrameDelta, Timer.giftTimer);
        Assert.Equal("00:09:57", again.Text);
        Assert.True(again.GetNow.ActiveSelf);
        Assert.Equal(Color.White, again.ButtonImage.Color);
    }

    [Fact]
    public void The_frame_that_uses_up_the_time_still_shows_00_00_00_and_the_next_shows_the_gift()
    {
        // The extra frame length is used up inside Make, which leaves about 0.01 seconds: less
        // than one frame, so the next frame takes the countdown below zero.
        var rig = Rig.Make(store => store.SetFloat(StoredKeys.GiftTimer, 0.01f + Rig.FrameDelta));
        Assert.InRange(Timer.giftTimer, 0.005f, 0.015f);

        rig.World.Frame();
        // About -0.007 is left here, and the text must still be zeros and not a negative time. The
        // switch to the available gift happens one frame later, so both frames are checked
        // separately.
        Assert.True(Timer.giftTimer <= 0);
        Assert.Equal("00:00:00", rig.Text);
        Assert.True(rig.GetNow.ActiveSelf);
        Assert.False(rig.Claim.ActiveSelf);
        Assert.Equal(Color.White, rig.ButtonImage.Color);

        rig.World.Frame();
        Assert.Equal("AVAILABLE", rig.Text);
        Assert.False(rig.GetNow.ActiveSelf);
        Assert.True(rig.Claim.ActiveSelf);
        Assert.Equal(Gold, rig.ButtonImage.Color);
        Assert.True(rig.GiftPlayer.IsPlaying("GiftAvailable"));
    }

    [Fact]
    public void The_waiting_gift_keeps_its_clip_going_instead_of_restarting_it_every_frame()
    {
        var rig = Rig.Make();
        // The clip lasts 1.2 seconds, so after half a second it has not looped and its time should
        // be near 0.5. A restart on each frame would hold it near 0 while IsPlaying stayed true.
        rig.World.Seconds(0.5);

        Assert.True(rig.GiftPlayer.IsPlaying("GiftAvailable"));
        Assert.InRange(rig.GiftPlayer.Time, 0.4f, 0.6f);
    }

    [Fact]
    public void Get_now_plays_the_fade_and_waits_half_a_second_but_gives_nothing_and_skips_no_time()
    {
        var rig = Rig.Make(store =>
        {
            store.SetFloat(StoredKeys.GiftTimer, 300f);
            store.SetInt(StoredKeys.Coins, 40);
        });
        var left = Timer.giftTimer;
        // A baseline for the count: the wait started by GetNow is seen as one routine more, and
        // its end as a return to this number.
        var routines = rig.World.Scene.Routines.Count;

        rig.Menu.GetNow();
        Assert.Equal("FadeIn", rig.Fade.Played());
        Assert.Equal(routines + 1, rig.World.Scene.Routines.Count);

        // 0.45 and 0.1 seconds bracket the half-second wait: the routine must still be there after
        // the first and gone after the second. Together they are 27 + 6 = 33 frames, the same 33
        // the countdown check below subtracts.
        rig.World.Seconds(0.45);
        Assert.Equal(routines + 1, rig.World.Scene.Routines.Count);
        rig.World.Seconds(0.1);
        Assert.Equal(routines, rig.World.Scene.Routines.Count);
        Assert.Equal(left - 33 * Rig.FrameDelta, Timer.giftTimer, 0.001f);
        Assert.Equal(40, Wallet.coins);
        Assert.Equal(0, rig.World.Store.GetInt(StoredKeys.CollectGifts));
        Assert.True(rig.GetNow.ActiveSelf);

        rig.Menu.FadeOut();
        Assert.Equal("FadeOut", rig.Fade.Played());
    }

    [Fact]
    public void Time_with_the_countdown_switched_off_does_not_count()
    {
        var rig = Rig.Make(store => store.SetFloat(StoredKeys.GiftTimer, 100f));
        // Read after Make's frame. The three seconds switched off must leave it untouched, and
        // after switching on again one frame takes off a single step, so the pause is not caught
        // up later.
        var left = Timer.giftTimer;

        rig.TimerNode.SetActive(false);
        rig.World.Seconds(3);
        Assert.Equal(left, Timer.giftTimer);

        rig.TimerNode.SetActive(true);
        rig.World.Frame();
        Assert.Equal(left - Rig.FrameDelta, Timer.giftTimer);
    }

    [Fact]
    public void A_claim_on_a_gift_menu_without_the_gift_image_still_pays_and_says_what_is_missing()
    {
        // The Box node is still built but carries no Image. Coins, gift count and new countdown
        // must come through all the same, with the missing part reported in the log.
        var rig = Rig.Make(withGiftImage: false);

        rig.Menu.Claim();

        Assert.Equal(100, Wallet.coins);
        Assert.Equal(1, rig.World.Store.GetInt(StoredKeys.CollectGifts));
        Assert.Equal(1800f, Timer.giftTimer);
        Assert.Contains(rig.World.Log.Messages(LogLevel.Error), e => e.Contains("child 0 of child 4", StringComparison.Ordinal));
    }

    /// <summary>The gift button with the countdown on it, the gift menu whose child 4 holds the gift image, and the coin counter.</summary>
    private sealed class Rig
    {
        public const float FrameDelta = 1f / 60f;

        /// <summary>
        /// Null while Make runs the scene setup and filled in afterwards, so the setup callback
        /// must not use it.
        /// </summary>
        public required World World;
        public required Node TimerNode;
        public required Timer Timer;
        public required GiftMenu Menu;
        public required Node GetNow;
        public required Node Claim;
        public required Image ButtonImage;
        /// <summary>
        /// Null when the rig is made without the gift image.
        /// </summary>
        public required Image? BoxImage;
        public required Animator GiftPlayer;
        public required Animator Fade;
        public required Text Countdown;
        public required Text Counter;
        public required Animator CounterPlayer;

        public string Text => Countdown.Value;

        /// <summary>
        /// Builds the scene and runs its first frame. prepare fills the store before any component
        /// exists, so they start from the prepared values; passing a store used by an earlier rig
        /// plays a restart of the app.
        /// </summary>
        public static Rig Make(Action<RecordingStore>? prepare = null, double frameDelta = FrameDelta, RecordingStore? store = null, bool withGiftImage = true)
        {
            store ??= new RecordingStore();
            prepare?.Invoke(store);
            Rig? rig = null;
            var world = World.FromNodes(scene =>
            {
                var counter = scene.Add(new Node("Coins"));
                // A placeholder the wallet has to overwrite, so a counter that was not refreshed
                // is visible.
                var counterText = counter.AddText("?");
                var counterPlayer = counter.AddPlayer(Parts.Clip("CoinBlast"));
                counter.AddComponent<AudioSource>().Sound = "coin_burst";
                counter.AddComponent<Wallet>();

                var button = scene.Add(new Node("Gift"));
                var buttonImage = button.AddComponent<Image>();

                var screen = scene.Add(new Node("GiftScreen"));
                // The order of the children matters: Card, Countdown, GetNow and Claim take places
                // 0 to 3, which makes Gift child 4 and Box its child 0, the path named in the
                // missing-image error. Adding a child before Gift would break that.
                screen.Child("Card");
                var countdown = screen.Child("Countdown").AddText("");
                var getNow = screen.Child("GetNow");
                // Both GetNow and Claim start off, so whichever is active after the first frame
                // was switched on by the code under test.
                getNow.SetActive(false);
                var claim = screen.Child("Claim");
                claim.SetActive(false);
                var gift = screen.Child("Gift");
                var giftPlayer = gift.AddPlayer(Parts.Clip("GiftAvailable", 1.2f));
                giftPlayer.Clips[0].Loop = true;
                var box = gift.Child("Box");
                var boxImage = withGiftImage ? box.AddComponent<Image>() : null;
                var fade = screen.Child("Notice").AddPlayer(Parts.Clip("FadeIn"), Parts.Clip("FadeOut"));
                var menu = screen.AddComponent<GiftMenu>();
                menu.giftButton = button;
                menu.fade = fade;

                // The timer sits on the button's own node, which is why TimerNode is the button:
                // switching that node off stops the countdown while the gift screen stays active.
                var timer = button.AddComponent<Timer>();
                timer.giftTimerTxt = countdown;
                timer.getNow = getNow;
                timer.claim = claim;
                timer.giftButton = button;
                timer.gift = giftPlayer;
                rig = new Rig
                {
                    World = null!, TimerNode = button, Timer = timer, Menu = menu, GetNow = getNow, Claim = claim,
                    ButtonImage = buttonImage, BoxImage = boxImage, GiftPlayer = giftPlayer, Fade = fade,
                    Countdown = countdown, Counter = counterText, CounterPlayer = counterPlayer,
                };
            }, store, frameDelta: frameDelta);
            // Lets the components start and count one frame before the test sees them; expected
            // times in the tests allow for this step.
            world.Frame();
            rig!.World = world;
            return rig;
        }
    }
}
