/*
 * Drives the shipped challenge screen from its list of guns, through a challenge's window, to the
 * start of a run. ChallengeScreen.Load takes the gun prices and an optional store set-up; then
 * Open shows the list, Pick chooses a challenge of a gun and opens its window, and the window's
 * buttons play or close. Results show both in the nodes and in static values of the menu classes,
 * so session statics are reset around each test. Waits of about 0.3 s let delayed changes happen
 * before they are checked.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Menus.Support;
using Quorvane.Game.Tests.Progression.Support;

namespace Quorvane.Game.Tests.Progression;

/// <summary>The shipped challenge screen: the list of guns, a challenge's window and the start of a challenge run.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChallengeMenuTests : IDisposable
{
    // Gun 0 has a price but is always open; gun 1 is free; gun 3 is bought; guns 2, 4 and 5 are for sale.
    private static readonly int[] SixGuns = [100, 0, 150, 300, 500, 800];

    public ChallengeMenuTests() => ClassWideValues.Reset(StaticsReset.Session);

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    /// <summary>
    /// The second argument is where the three stars begin: child 1 in a list item, child 0 in the
    /// window's star row.
    /// </summary>
    private static Color[] Stars(Quorvane.Engine.Scene.Node row, int first) =>
        [.. Enumerable.Range(first, 3).Select(i => row.GetChild(i).GetComponent<Image>()!.Color)];

    private static readonly Color Gold = new(255, 215, 0, 255);
    private static readonly Color Black = new(0, 0, 0, 255);

    /// <summary>Three stars, the first <paramref name="lit"/> gold and the others black.</summary>
    private static Color[] Lit(int lit) => [.. Enumerable.Range(0, 3).Select(i => i < lit ? Gold : Black)];

    [Fact]
    public void Opening_the_screen_lists_every_gun_with_its_picture_and_opens_only_the_guns_that_can_be_played()
    {
        var w = ChallengeScreen.Load(SixGuns, store => store.SetInt(StoredKeys.GunBought(3), 1));

        w.Open();

        // The value follows the place the player is in: 2 on this screen, 1 back at the menu, 0
        // while a run is being started and 3 in the run.
        Assert.Equal(2, MainMenu.escape);
        Assert.Equal(new Vector2(-12.4f, 2100), w.ChallengeList.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(6, w.ChallengeList.ChildCount);
        // The first entry is the authored one itself and not a copy, so six guns give six children
        // and not seven.
        Assert.Same(w.ChallengeMenu.challenge, w.Entry(0));
        Assert.Equal(["0", "1", "2", "3", "4", "5"], Enumerable.Range(0, 6).Select(i => w.Holder(i).Name));
        Assert.All(Enumerable.Range(0, 6), i =>
            Assert.Same(Data.gunsMenu[i].GetComponent<GunUI>()!.gunSprite, w.Entry(i).GetChild(0).GetChild(3).GetComponent<Image>()!.Sprite));
        // Guns 0, 1 and 3 are open: the first in spite of its price, the second because it costs 0
        // and the third because it is bought. The locked panels on the next line are the exact
        // opposite.
        Assert.Equal([true, true, false, true, false, false], Enumerable.Range(0, 6).Select(i => w.ChallengesPanel(i).ActiveSelf));
        Assert.Equal([false, false, true, false, true, true], Enumerable.Range(0, 6).Select(i => w.LockedPanel(i).ActiveSelf));
        Assert.Equal(Gold, ChallengeMenu.gold);
        w.AssertQuiet();
    }

    /// <summary>
    /// The height is 300 times the number of guns plus one: 1 gun gives 600, 3 give 1200 and 6 give
    /// 2100.
    /// </summary>
    [Theory]
    [InlineData(1, 600)]
    [InlineData(3, 1200)]
    [InlineData(6, 2100)]
    public void The_list_is_one_gun_taller_than_the_guns_it_lists(int guns, float height)
    {
        var w = ChallengeScreen.Load([.. Enumerable.Repeat(0, guns)]);

        w.Open();

        Assert.Equal(height, w.ChallengeList.GetComponent<RectTransform>()!.SizeDelta.Y);
        Assert.Equal(guns, w.ChallengeList.ChildCount);
    }

    [Fact]
    public void Each_item_shows_the_stars_stored_for_its_gun_and_its_place_and_a_level_outside_1_to_3_shows_none()
    {
        var w = ChallengeScreen.Load(SixGuns, store =>
        {
            store.SetInt(StoredKeys.Challenge(1, 2), 2);
            store.SetInt(StoredKeys.Challenge(3, 5), 3);
            store.SetInt(StoredKeys.Challenge(0, 0), 1);
            // A level of 9 is not clamped to 3; it must light no stars, just as -2 does.
            store.SetInt(StoredKeys.Challenge(0, 4), 9);
            store.SetInt(StoredKeys.Challenge(3, 1), -2);
            store.SetInt(StoredKeys.GunBought(3), 1);
        });

        w.Open();

        Assert.Equal(Lit(2), Stars(w.Item(1, 2), 1));
        Assert.Equal(Lit(3), Stars(w.Item(3, 5), 1));
        Assert.Equal(Lit(1), Stars(w.Item(0, 0), 1));
        Assert.Equal(Lit(0), Stars(w.Item(0, 4), 1));
        Assert.Equal(Lit(0), Stars(w.Item(3, 1), 1));
        Assert.Equal(Lit(0), Stars(w.Item(1, 0), 1));
        Assert.Equal(Gold, Challenges.gold);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    public void Picking_the_third_challenge_of_gun_2_fills_the_window_with_its_number_text_and_stored_stars(int level, int lit)
    {
        var w = ChallengeScreen.Load(SixGuns, store =>
        {
            store.SetInt(StoredKeys.GunBought(2), 1);
            store.SetInt(StoredKeys.Challenge(2, 2), level);
            store.SetInt(StoredKeys.Challenge(1, 5), 3);
        });
        w.Open();
        // A challenge with all three stars first, so the window's stars are gold before the one under test.
        w.Pick(1, 5);
        Assert.Equal(Lit(3), Stars(w.Window.GetChild(2), 0));
        // Child 5 is the window's close button. The window takes a moment to go and covers the
        // list, so the next pick has to wait for it.
        w.Window.GetChild(5).GetComponent<Button>()!.Click();
        w.Seconds(0.3);
        Assert.False(w.Window.ActiveSelf);

        w.Pick(2, 2);

        Assert.Equal(2, Challenges.gunNumber);
        Assert.Equal(2, Challenges.challengeNumber);
        // The index counts from 0 but the window's number counts from 1, so index 2 is shown as 3.
        Assert.Equal("3", w.WindowText(1));
        Assert.Equal("Use booster 5/15/25 times", w.WindowText(3));
        Assert.Equal(Lit(lit), Stars(w.Window.GetChild(2), 0));
        Assert.True(w.Window.IsLive);
        // The window covers the list: the list's items cannot be pressed while it is up.
        Assert.NotSame(w.Item(0, 0), w.HitTest(w.ScreenCentre(w.Item(0, 0))));
        w.AssertQuiet();
    }

    [Theory]
    [InlineData(0, "1", "Gain 25/50/100 points")]
    [InlineData(1, "2", "Shoot 30/60/100 times")]
    [InlineData(2, "3", "Use booster 5/15/25 times")]
    [InlineData(3, "4", "Collect 25/50/100 coins")]
    [InlineData(4, "5", "Fly 25/50/100 meters without boosters")]
    [InlineData(5, "6", "Collect 5/15/25 bullets")]
    public void Each_item_selects_its_own_challenge(int k, string number, string text)
    {
        // Gun 1 costs 0, so its items can be picked without a purchase in the store.
        var w = ChallengeScreen.Load(SixGuns);
        w.Open();

        w.Pick(1, k);

        Assert.Equal((1, k), (Challenges.gunNumber, Challenges.challengeNumber));
        Assert.Equal(number, w.WindowText(1));
        Assert.Equal(text, w.WindowText(3));
    }

    [Fact]
    public void Play_marks_only_the_chosen_challenge_and_a_quarter_second_later_shows_the_run_with_the_chosen_gun()
    {
        var w = ChallengeScreen.Load(SixGuns, store =>
        {
            store.SetInt(StoredKeys.GunBought(3), 1);
            store.SetInt(StoredKeys.GamesPlayed, 4);
        });
        w.Open();
        w.Pick(3, 4);
        // The position is taken before the press because it is probed again afterwards, when the
        // veil has to catch presses there.
        var play = w.ScreenCentre(w.Window.GetChild(4));

        w.Driver.TapPointer(play);
        w.Frame();
        Assert.Equal([false, false, false, false, true, false], ChallengeMenu.challengeActive);
        Assert.True(ChallengeMenu.challengeMode);
        Assert.Equal(0, MainMenu.escape);
        Assert.Same(w.Veil, w.HitTest(play));
        // The gun's clone is made at the press but stays inactive until the menu gives way to the
        // run.
        var clone = Assert.Single(w.RunGunClones());
        Assert.Equal("GunGame3", clone.Name);
        Assert.False(clone.ActiveSelf);
        // A second press during the wait starts nothing more.
        w.Screen.GetComponent<ChallengeMenu>()!.Play();
        // The two waits of 0.15 s fall on either side of the quarter second: at the first check
        // the menu is still up and 4 games are counted, at the second the run is on and the count
        // is 5.
        w.Seconds(0.15);
        Assert.True(w.MenuCanvas.ActiveSelf);
        Assert.Equal(4, w.Store.GetInt(StoredKeys.GamesPlayed));

        w.Seconds(0.15);
        Assert.False(w.MenuCanvas.ActiveSelf);
        Assert.True(w.GameCanvas.ActiveSelf);
        Assert.True(clone.ActiveSelf);
        Assert.Same(clone, Coroutines.gun);
        // There is still one clone, so the second Play during the wait made no other gun.
        Assert.Single(w.RunGunClones());
        Assert.True(w.Follow.Enabled);
        Assert.Equal("FadeOut", w.Curtain.Played());
        Assert.False(w.Curtain.Enabled);
        Assert.Equal(5, w.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Equal(3, MainMenu.escape);
        Assert.Equal([false, false, false, false, true, false], ChallengeMenu.challengeActive);
        w.AssertQuiet();
    }

    [Fact]
    public void A_selected_gun_the_registry_does_not_hold_starts_no_run_and_says_why()
    {
        var w = ChallengeScreen.Load([0, 0]);
        w.Open();
        w.Pick(1, 0);
        // Two guns are loaded, so there is no gun 7. It is set after a valid pick, which opens the
        // window as usual, so that Play is what meets the missing gun.
        GameState.SetChallengeGun(7);

        w.ChallengeMenu.Play();
        w.Seconds(0.5);

        Assert.True(w.MenuCanvas.ActiveSelf);
        Assert.Empty(w.RunGunClones());
        Assert.False(ChallengeMenu.challengeMode);
        Assert.Equal(new bool[6], ChallengeMenu.challengeActive);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("gun 7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_hides_the_screen_s_close_button_which_after_the_window_returns_to_the_menu_and_the_next_opening_shows_the_list_without_the_window()
    {
        var w = ChallengeScreen.Load(SixGuns);
        w.Open();
        w.Pick(0, 1);
        Assert.True(w.Window.IsLive);
        // While the window is up it shows its own close button only.
        var screenClose = w.InMenu("ChallengeScreen/Close");
        Assert.False(screenClose.ActiveSelf);
        w.Tap(w.Window.Find("Close")!);
        w.Seconds(0.3);
        Assert.False(w.Window.ActiveSelf);
        Assert.True(screenClose.IsLive);

        w.Tap(screenClose);
        Assert.Equal(1, MainMenu.escape);
        Assert.Equal("MainMenuButtonFlyIn", w.MenuCanvas.GetComponent<Animator>().Played());
        w.Seconds(0.3);
        Assert.False(w.Screen.ActiveSelf);
        // Probing the middle of the menu's Play button shows that nothing of the closed screen
        // still covers it.
        Assert.Same(w.InMenu("Buttons/Play"), w.HitTest(w.ScreenCentre(w.InMenu("Buttons/Play"))));

        w.Open();
        Assert.True(w.Screen.IsLive);
        Assert.False(w.Window.ActiveSelf);
        // Opening the screen again must not add the guns a second time: six entries, not twelve.
        Assert.Equal(6, w.ChallengeList.ChildCount);
        Assert.Same(w.Item(0, 0), PressedBy(w, w.Item(0, 0)));
        w.AssertQuiet();
    }

    [Fact]
    public void The_window_close_control_takes_the_window_away_and_leaves_the_list_pressable()
    {
        var w = ChallengeScreen.Load(SixGuns);
        w.Open();
        w.Pick(1, 3);

        w.Tap(w.Window.GetChild(5));
        w.Seconds(0.3);

        Assert.False(w.Window.ActiveSelf);
        Assert.True(w.Screen.IsLive);
        Assert.Same(w.Item(1, 4), PressedBy(w, w.Item(1, 4)));
    }

    [Fact]
    public void A_drag_on_the_list_scrolls_it_without_picking_a_challenge()
    {
        var w = ChallengeScreen.Load(SixGuns);
        w.Open();
        var item = w.Item(1, 2);
        var from = w.ScreenCentre(item);
        // Screen Y grows downwards, so a list that moves up gives a smaller value. The last entry
        // moves with the list and so measures the scrolling.
        var before = w.ScreenCentre(w.Entry(5)).Y;

        w.Driver.HoldPointer(true, from);
        w.Frame();
        for (var i = 1; i <= 8; i++)
        {
            // Each position is measured from the start and not from the step before: 60, 120 and
            // so on up to 480 over eight frames.
            w.Driver.HoldPointer(true, from - new Vector2(0, 60 * i));
            w.Frame();
        }
        w.Driver.HoldPointer(false);
        w.Seconds(1);

        Assert.True(w.ScreenCentre(w.Entry(5)).Y < before - 100, "the list did not move up");
        Assert.False(w.Window.ActiveSelf);
        // 0 is the value left by the reset; a pick of the dragged item would have made it 2.
        Assert.Equal(0, Challenges.challengeNumber);
    }

    // The node whose button a press on the node's middle reaches, if any.
    private static Quorvane.Engine.Scene.Node? PressedBy(World w, Quorvane.Engine.Scene.Node node)
    {
        // The node under the point may be a picture or text inside a button, so the search climbs
        // from it to the nearest node that has a Button. If there is none up to the root, the
        // result is null.
        for (var n = w.HitTest(w.ScreenCentre(node)); n is not null; n = n.Parent)
        {
            if (n.GetComponent<Button>() is not null) return n;
        }
        return null;
    }
}
