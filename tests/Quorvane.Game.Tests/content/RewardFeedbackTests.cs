/*
 * Triggers each source of flying coins and the new-best banner, then checks what the canvases
 * show. Returning builds a world from a saved game with chosen coins and best score, and Flights
 * finds the component whose InFlight count the coin tests read. That count is taken directly after
 * the action or one frame later, and most of the tests then let time pass until it is back to
 * zero. Wallet.coins is separate from the flights and already holds the new balance while the
 * coins are still in the air.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;
using static Quorvane.Game.Tests.Content.Support.SceneTaps;

namespace Quorvane.Game.Tests.Content;

/// <summary>Coins flying to and from the counter, and "NEW BEST!", in the shipped scene.</summary>
[Collection("Game statics")]
public sealed class RewardFeedbackTests
{
    private static World Returning(int coins = 0, int best = 0)
    {
        var w = new World(seed: 3, store: ReturningSave(coins, best));
        w.Seconds(1.5);
        return w;
    }

    private static CoinFlights Flights(World w) => w.Path("Coin Canvas/Coin Flights").GetComponent<CoinFlights>()!;

    [Fact]
    public void A_coin_picked_up_flies_to_the_counter_lands_with_a_bounce_and_the_balance_changed_at_once()
    {
        var w = Returning();
        w.StartRun();
        w.Frames(2);
        var counter = w.Path("Coin Canvas/Coins");
        var flights = Flights(w);

        // A coin of the first layer, taken by the gun as the run would.
        var coin = w.Scene.FindAll<Coin>().First(c => c.Node.IsLive).Node;
        // The handler is called directly with the gun's hitbox, so the pickup does not depend on
        // the gun reaching the coin through physics.
        coin.GetComponent<Coin>()!.OnTriggerBegan(w.FirstCopy.Find("Hitbox")!.GetComponent<Collider2D>()!);

        Assert.Equal(1, Wallet.coins);
        Assert.Equal(1, flights.InFlight);
        var flyer = flights.Node.Children.Single(c => c.ActiveSelf).GetComponent<RectTransform>()!;
        var start = flyer.GetScreenRect().Center;
        // The coin lives in the world and its flyer on a canvas, so the world position is
        // projected to the screen before the two are compared.
        var expected = w.Camera.GetComponent<Engine.Rendering.Camera>()!.ScreenFromWorld(new Vector2(coin.Position.X, coin.Position.Y));
        Assert.True(Vector2.Distance(start, expected) < 2f, $"the flight starts at {start}, the coin was at {expected}");

        // Stays -1 if no landing is seen within 60 frames, which then fails the range check as
        // well.
        var landedAt = -1;
        for (var frame = 0; frame < 60 && landedAt < 0; frame++)
        {
            w.Frame();
            if (flights.InFlight == 0) landedAt = frame;
        }
        Assert.InRange(landedAt, 25, 40);
        // The loop stopped in the landing frame, so the scale is read while the bounce is still
        // under way.
        Assert.True(counter.LocalScale.X > 1f, "the counter did not bounce");
        w.Seconds(0.3);
        Assert.Equal(1f, counter.LocalScale.X);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void Buying_sends_a_handful_of_coins_from_the_counter_to_the_play_button()
    {
        var w = Returning(coins: 1000);
        var carousel = w.MenuCanvas.Find("Guns/Carousel")!;
        // The drag is measured from the carousel's width: 720 would give a pitch of 200 and a drag
        // of 160 to the left, in eight steps of 20.
        var pitch = carousel.GetComponent<RectTransform>()!.GetScreenRect().Width / 3.6f;
        var from = w.ScreenCentre(w.MenuCanvas.Find("Guns/Carousel/Marker")!);
        w.Driver.HoldPointer(true, from);
        w.Frame();
        for (var i = 1; i <= 8; i++)
        {
            w.Driver.HoldPointer(true, Vector2.Lerp(from, from - new Vector2(pitch * 0.8f, 0), i / 8f));
            w.Frame();
        }
        w.Driver.HoldPointer(false);
        w.Seconds(1.5);

        w.Driver.TapPointer(w.ScreenCentre(w.MenuCanvas.Find("Buttons/Play")!));
        w.Frame();
        Assert.Equal(CoinFlights.Handful, Flights(w).InFlight);
        w.Seconds(1.2);
        Assert.Equal(0, Flights(w).InFlight);
    }

    [Fact]
    public void Claiming_the_reward_sends_the_earned_coins_from_the_earned_figure_to_the_counter()
    {
        var w = Returning();
        var gun = w.StartRun();
        w.Frames(2);
        // Added after the run has started, so the five count as earned in it and five flights are
        // expected on claiming.
        Wallet.AddCoins(5);
        // Gun and camera are lifted together so that the run ends high enough for the reward: the
        // score is half the view's height, and 206 gives 103.
        foreach (var copy in gun.Children) copy.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(copy.Position.X, 205));
        w.Camera.Position = new Vector3(0, 206, -1);
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 10), "the gun never died");
        w.Seconds(0.5);
        Assert.True(w.RewardScreen.ActiveSelf);

        w.Driver.TapPointer(w.ScreenCentre(w.Path("Game Canvas/Reward Screen/Panel/Claim")));
        w.Frame();
        Assert.Equal(5, Flights(w).InFlight);
        w.Seconds(1);
        Assert.Equal(0, Flights(w).InFlight);
    }

    [Fact]
    public void A_claimed_gift_sends_a_handful_of_coins_to_the_counter()
    {
        var w = Returning();
        w.MenuCanvas.Find("GiftScreen")!.GetComponent<GiftMenu>()!.Claim();
        Assert.Equal(CoinFlights.Handful, Flights(w).InFlight);
        Assert.Equal(GiftMenu.GiftCoins, Wallet.coins);
    }

    [Fact]
    public void More_coins_than_the_flights_hold_are_dropped_quietly()
    {
        var w = Returning();
        // Five handfuls ask for more flights than there are nodes. InFlight equal to the child
        // count means that each node is in use and the surplus was let go.
        for (var i = 0; i < 5; i++) CoinFlights.FromScreen(new Vector2(300, 900), CoinFlights.Handful);
        Assert.Equal(Flights(w).Node.ChildCount, Flights(w).InFlight);
        w.Seconds(1.5);
        Assert.Equal(0, Flights(w).InFlight);
        Assert.Empty(w.Problems);
    }

    /// <summary>
    /// The cases are a best of 3 passed by 4, a best of 3 only equalled, and no earlier best, where
    /// even 5 is no news.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(3, 3, false)]
    [InlineData(0, 5, false)]
    public void Passing_an_earlier_best_pops_up_NEW_BEST_once_and_marks_the_death_screen(int best, int reached, bool news)
    {
        var w = Returning(best: best);
        w.StartRun();
        w.Frames(2);
        var banner = w.Path("Game Canvas/New Best").GetComponent<NewBestBanner>()!;
        var label = w.Path("Game Canvas/New Best/Label").GetComponent<Text>()!;
        Assert.Equal(0, label.Color.A);

        // The view at the height of the score reached (twice the score), the gun kept under it.
        w.Camera.Position = new Vector3(0, reached * 2 + 0.5f, -1);
        // One frame lets the score follow the camera: for a score of 4 the view is at 8.5, half a
        // unit past the height where 4 begins.
        w.Frame();

        Assert.Equal(news, banner.Beaten);
        Assert.Equal(news, label.Color.A > 200);
        Assert.Equal(news ? 1 : 0, w.Audio.Played.Count(p => p.Sound == GameSounds.Reward));
        w.Seconds(2);
        Assert.Equal(0, label.Color.A);
        // The same count two seconds later shows that staying above the old best does not set the
        // banner off again.
        Assert.Equal(news ? 1 : 0, w.Audio.Played.Count(p => p.Sound == GameSounds.Reward));
        // ActiveSelf reads the mark's own switch, whether or not the death screen around it is
        // showing.
        Assert.Equal(news, w.Path("Game Canvas/Death Screen/Panel/New Best").ActiveSelf);
    }
}
