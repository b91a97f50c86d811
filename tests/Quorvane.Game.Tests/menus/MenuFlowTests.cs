/*
 * Plays one player's progress from the first name entry to a second gun that is bought, used and
 * kept. All steps act on one world and on static game state, so their order matters: coins from
 * the first run pay for the gun, and the purchase must outlast the last scene load. The parts are
 * fetched from the world again after each load.
 */
using System.Numerics;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class MenuFlowTests
{
    public MenuFlowTests() => GameState.ResetSession();

    [Fact]
    public void A_newcomer_names_themself_buys_a_gun_with_earned_coins_plays_it_and_keeps_it_after_the_reload()
    {
        var world = CodeMenu.Load([0, 120, 300], laterStart: false);
        var s = world.Parts;
        world.Frame();

        world.Driver.TapPointer(new Vector2(540, 760));
        world.Frame();
        world.Driver.Type("Newcomer");
        world.Frame();
        s.NameEntry.ChooseName();
        s.Menu.FadeOut();
        Assert.Equal("Newcomer", MainMenu.username);
        Assert.Equal(1, MainMenu.escape);

        // A first run with the free gun earns coins; the run ends with a scene reload.
        world.PressPlay();
        world.FinishStart();
        Wallet.AddCoins(130);
        world.Loop.LoadSceneNow("Quorvane");
        s = world.Parts;
        world.Frame();
        Assert.False(s.StartMenuNode.ActiveSelf);
        Assert.Equal("Newcomer", MainMenu.username);
        Assert.Equal(130, Wallet.coins);

        // Dragging left by one entry pitch brings entry 1 to the centre, so the price shown is
        // 120, the second value given to Load.
        world.Drag(MenuParts.CarouselCentre, MenuParts.CarouselCentre - new Vector2(MenuParts.EntryPitch, 0));
        world.SettleCarousel();
        world.Seconds(0.5);
        Assert.Equal(1, MainMenu.gunNumber);
        Assert.Equal("120", s.PriceText);
        Assert.False(s.PlayFace.ActiveSelf);

        world.PressPlay();
        world.Seconds(0.5);
        // This first press only buys, leaving 130 - 120 = 10 coins; the next press starts the run.
        Assert.Equal(10, Wallet.coins);
        Assert.True(s.PlayFace.ActiveSelf);
        world.PressPlay();
        world.FinishStart();
        Assert.Equal("GunGame1", Assert.Single(world.RunGunClones()).Name);

        world.Loop.LoadSceneNow("Quorvane");
        s = world.Parts;
        s.Scroll.HorizontalNormalizedPosition = s.Snap.points[1];
        world.Seconds(0.5);
        Assert.False(GunUI.isBuyable);
        Assert.True(s.PlayFace.ActiveSelf);
        // One run came before the purchase and one after it.
        Assert.Equal(2, world.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Equal(10, world.Store.GetInt(StoredKeys.Coins));
    }
}
