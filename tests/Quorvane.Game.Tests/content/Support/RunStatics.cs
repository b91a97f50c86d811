using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content.Support;

/// <summary>Puts the class-wide values a run touches back to their initial values, so one run cannot leak into the next.</summary>
public static class RunStatics
{
    public static void Reset()
    {
        FingerInput.isTouching = false;
        Gun.ammo = 0;
        Gun.speedUp = false;
        Gun.reload = false;
        Gun.firstShot = true;
        Gun.recoil = false;
        Gun.gunRight = null;
        Gun.gunLeft = null;
        Ammo.fullAmmo = 0;
        Ammo.ammoText = null;
        Ammo.ammo = null;
        Array.Clear(Ammo.bulletList);
        CameraShake.cam = null;
        ScreenGlow.glow = null;
        VerticalShot.childs = null;
        Coroutines.gun = null;
        LayersSpawn.amount = 0;
        Coin.coinCount = 0;
        Score.highScore = 0;
        Wallet.coins = 0;
        Wallet.startCoins = 0;
        Wallet.coinAnim = null;
        Wallet.coinSound = null;
        Wallet.coinsText = null;
        SettingsMenu.vibration = 0;
        MainMenu.escape = 0;
        MainMenu.username = null;
        MainMenu.gunNumber = 0;
        GunUI.isBuyable = false;
    }
}
