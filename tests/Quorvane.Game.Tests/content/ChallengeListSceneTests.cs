/*
 * Plays one purchase from end to end in a single loaded scene: the challenge screen is opened and
 * closed, the carousel is dragged to a gun, Play buys it, and the screen is opened again. Keeping
 * the same World for both visits is the point, because the second visit must show the new
 * ownership without a reload. Each gun's entry holds a challenges panel and a locked panel, and
 * the checks compare which of the two is on. Game state lives in statics, so they are reset before
 * and after each case and the class runs in the shared statics collection.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;

namespace Quorvane.Game.Tests.Content;

/// <summary>The challenge list in the shipped scene follows what the player owns between two visits of one scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChallengeListSceneTests : IDisposable
{
    private const string List = "MenuCanvas/ChallengeScreen/Board/Panel/List/Viewport/Content";

    public ChallengeListSceneTests() => GameState.ResetSession();

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_gun_bought_on_the_menu_after_a_visit_shows_its_challenges_at_the_next_visit(int gun)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        // The balance has to cover the price of the gun under test, or the press on Play could not
        // buy it.
        store.SetInt(StoredKeys.Coins, 100_000);
        var w = new World(store: store);
        w.Frames(2);

        OpenChallenges(w);
        Assert.True(LockedPanel(w, gun).IsLive, $"gun {gun} is listed as owned before it was bought");
        Assert.False(ChallengesPanel(w, gun).ActiveSelf);
        w.Driver.PressBack();
        w.Seconds(0.6);
        Assert.False(w.Path("MenuCanvas/ChallengeScreen").ActiveSelf);

        // Each drag moves on by one entry from gun 0, so gun 5 takes five drags.
        for (var i = 0; i < gun; i++) DragOneEntryLeft(w);
        Assert.Equal(gun, MainMenu.gunNumber);
        Tap(w, w.Path("MenuCanvas/Buttons/Play"));
        w.Seconds(0.5);
        Assert.Equal(1, store.GetInt(StoredKeys.GunBought(gun)));
        Assert.False(w.GameCanvas.IsLive, "the press that buys started a run");

        OpenChallenges(w);
        Assert.True(ChallengesPanel(w, gun).IsLive, $"gun {gun} is still locked on the challenge screen after it was bought");
        Assert.False(LockedPanel(w, gun).ActiveSelf);
        // The other guns on sale stay locked, gun 0 stays open.
        Assert.True(ChallengesPanel(w, 0).IsLive);
        // Picks a gun that was not bought: gun 2 when gun 1 was, otherwise gun 1.
        Assert.True(LockedPanel(w, gun == 1 ? 2 : 1).IsLive);
        Assert.Empty(w.Problems);
    }

    private static void OpenChallenges(World w)
    {
        Tap(w, w.Path("MenuCanvas/Buttons/Challenges"));
        w.Seconds(0.4);
        Assert.True(w.Path("MenuCanvas/ChallengeScreen").IsLive);
    }

    private static Node Holder(World w, int gun) => w.Path(List).GetChild(gun).GetChild(1);

    private static Node ChallengesPanel(World w, int gun) => Holder(w, gun).GetChild(0);

    private static Node LockedPanel(World w, int gun) => Holder(w, gun).GetChild(1);

    /// <summary>A drag of most of one entry to the left brings the next gun to the carousel's centre.</summary>
    private static void DragOneEntryLeft(World w)
    {
        var carousel = w.Path("MenuCanvas/Guns/Carousel");
        // The entry pitch is taken from the carousel's width on screen: 360 wide gives 100, and
        // the drag below then covers 80.
        var pitch = carousel.GetComponent<RectTransform>()!.GetScreenRect().Width / 3.6f;
        var from = w.ScreenCentre(w.Path("MenuCanvas/Guns/Carousel/Marker"));
        w.Driver.HoldPointer(true, from);
        w.Frame();
        for (var i = 1; i <= 6; i++)
        {
            w.Driver.HoldPointer(true, Vector2.Lerp(from, from - new Vector2(pitch * 0.8f, 0), i / 6f));
            w.Frame();
        }
        w.Driver.HoldPointer(false);
        // The carousel must come to rest before the next drag starts or the chosen gun is read.
        w.Seconds(1.5);
    }

    private static void Tap(World w, Node node)
    {
        w.Driver.TapPointer(w.ScreenCentre(node));
        w.Frame();
    }
}
