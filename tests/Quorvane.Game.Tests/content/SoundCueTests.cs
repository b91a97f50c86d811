/*
 * Plays the shipped scene by pointer and reads back the names of the sounds it asked for.
 * Returning builds the world of a player past the first start and empties the record, so a test
 * counts only what its own steps cause; tests with further set-up empty it again. DragCarousel
 * brings the next gun to the centre for the tests that need one not yet bought.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;
using static Quorvane.Game.Tests.Content.Support.SceneTaps;

namespace Quorvane.Game.Tests.Content;

/// <summary>The sounds of the menus and the end of a run, heard through the recording audio of the shipped scene.</summary>
[Collection("Game statics")]
public sealed class SoundCueTests
{
    /// <summary>
    /// The 1.5 seconds let the menu settle before the record is emptied, so opening sounds are not
    /// counted. The fixed seed keeps the random draws the same from run to run.
    /// </summary>
    private static World Returning(int coins = 0)
    {
        var w = new World(seed: 3, store: ReturningSave(coins));
        w.Seconds(1.5);
        w.Audio.Played.Clear();
        return w;
    }

    private static int Count(World w, string sound) => w.Audio.Played.Count(p => p.Sound == sound);

    private static void DragCarousel(World w, float entries)
    {
        var carousel = w.MenuCanvas.Find("Guns/Carousel")!;
        // The distance of one entry on the screen. A carousel 360 wide gives 100, so a drag of 0.8
        // entries moves the pointer 80 to the left.
        var pitch = carousel.GetComponent<RectTransform>()!.GetScreenRect().Width / 3.6f;
        var from = w.ScreenCentre(w.MenuCanvas.Find("Guns/Carousel/Marker")!);
        w.Driver.HoldPointer(true, from);
        w.Frame();
        // Eight moves of one frame each, from 1/8 to 8/8 of the way, make a drag the carousel can
        // follow; a single jump would give it no frames in between.
        for (var i = 1; i <= 8; i++)
        {
            w.Driver.HoldPointer(true, Vector2.Lerp(from, from - new Vector2(pitch * entries, 0), i / 8f));
            w.Frame();
        }
        w.Driver.HoldPointer(false);
        // Time for the carousel to come to rest after the release; callers read the chosen gun
        // only then.
        w.Seconds(1.5);
    }

    [Theory]
    [InlineData("Buttons/Settings")]
    [InlineData("Buttons/Achievements")]
    [InlineData("Buttons/Challenges")]
    [InlineData("Buttons/Leaderboard")]
    [InlineData("Buttons/Gift")]
    public void Every_menu_button_press_clicks(string button)
    {
        var w = Returning();
        w.Driver.TapPointer(w.ScreenCentre(w.MenuCanvas.Find(button)!));
        w.Frame();
        Assert.Equal(1, Count(w, GameSounds.Button));
    }

    [Fact]
    public void A_button_in_a_run_clicks_too()
    {
        var w = Returning();
        w.StartRun();
        w.Seconds(0.5);
        w.Audio.Played.Clear();
        w.Driver.TapPointer(w.ScreenCentre(w.Path("Game Canvas/Pause Button")));
        w.Frame();
        Assert.Equal(1, Count(w, GameSounds.Button));
    }

    [Fact]
    public void Dragging_the_carousel_ticks_past_the_guns_and_fires_no_shot_while_a_tap_on_the_centred_gun_fires_its_own()
    {
        var w = Returning();
        // Less than a whole entry, yet the carousel must settle on gun 1.
        DragCarousel(w, 0.8f);
        Assert.Equal(1, MainMenu.gunNumber);
        Assert.DoesNotContain(w.Audio.Played, p => p.Sound.StartsWith("shot_", StringComparison.Ordinal));
        Assert.True(Count(w, GameSounds.CarouselTick) >= 1, "no tick as a gun reached the centre");

        w.Audio.Played.Clear();
        w.Driver.TapPointer(w.ScreenCentre(w.MenuCanvas.Find("Guns/Carousel/Marker")!));
        w.Frame();
        // Compares the whole record, so an added click or tick would fail as surely as a missing
        // shot.
        Assert.Equal(["shot_revolver"], w.Audio.Played.Select(p => p.Sound));
    }

    [Theory]
    [InlineData(1000, "buy", true)]
    [InlineData(0, "blocker_hit", false)]
    public void Buying_sounds_the_purchase_and_too_few_coins_sound_a_refusal(int coins, string sound, bool bought)
    {
        var w = Returning(coins);
        DragCarousel(w, 0.8f);
        w.Audio.Played.Clear();
        // The price is the second child of the play button. Its place is kept before the tap
        // because a refusal shakes it: after three frames it is off its place only when refused,
        // and a second later it is back in both cases.
        var price = w.MenuCanvas.Find("Buttons/Play")!.GetChild(1).GetComponent<RectTransform>()!;
        var home = price.AnchoredPosition;

        w.Driver.TapPointer(w.ScreenCentre(w.MenuCanvas.Find("Buttons/Play")!));
        w.Frames(3);

        Assert.Equal(1, Count(w, sound));
        Assert.Equal(bought, w.Store.GetInt(StoredKeys.GunBought(1)) == 1);
        Assert.Equal(!bought, price.AnchoredPosition != home);
        w.Seconds(1);
        Assert.Equal(home, price.AnchoredPosition);
    }

    [Fact]
    public void A_plain_death_plays_the_death_tune_once()
    {
        var w = Returning();
        w.StartRun();
        // Nothing holds fire here, so the gun is left to fall; 1800 frames is the limit.
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 30), "the run did not end");
        w.Seconds(0.5);
        Assert.True(w.DeathScreen.ActiveSelf);
        Assert.Equal(1, Count(w, GameSounds.Death));
        Assert.Equal(0, Count(w, GameSounds.Reward));
    }

    [Fact]
    public void The_reward_screen_plays_its_fanfare_and_no_death_tune_even_after_the_claim()
    {
        var w = Returning();
        var gun = w.StartRun();
        w.Frames(2);
        // A view already high up makes the run's end a reward run.
        foreach (var copy in gun.Children) copy.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(copy.Position.X, 205));
        // The score is read from the camera's height, so the view is raised too, one unit above
        // the copies.
        w.Camera.Position = new Vector3(0, 206, -1);
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 30), "the run did not end");
        w.Seconds(0.5);
        Assert.True(w.RewardScreen.ActiveSelf);
        w.Driver.TapPointer(w.ScreenCentre(w.Path("Game Canvas/Reward Screen/Panel/Claim")));
        w.Seconds(1.5);
        Assert.True(w.DeathScreen.ActiveSelf);
        Assert.Equal(1, Count(w, GameSounds.Reward));
        // The death screen is on show by now, so this proves that showing it after a claim stays
        // silent.
        Assert.Equal(0, Count(w, GameSounds.Death));
    }
}
