using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>Puts every class-wide value the menu tests touch back to its initial value.</summary>
public static class MenuStatics
{
    public static void Reset()
    {
        MainMenu.gunNumber = 0;
        MainMenu.escape = 0;
        MainMenu.username = null;
        MainMenu.mainMenu = null;
        MainMenu.challengeGame = null;
        GunUI.isBuyable = false;
        ScrollSnap.guns = [];
        Data.gunsMenu = [];
        Data.gunsGame = [];
        Data.scoreLines = null;
        Wallet.coins = 0;
        Wallet.startCoins = 0;
        Wallet.coinAnim = null;
        Wallet.coinSound = null;
        Wallet.coinsText = null;
        Coroutines.gun = null;
        Coroutines.probeURL = "";
    }
}
