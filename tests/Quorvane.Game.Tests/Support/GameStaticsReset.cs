/*
 * Assigns starting values to static fields of the game's run, level, menu, online and progression
 * classes, so that a test does not begin with what an earlier one left in the process. It is one
 * flat list of assignments that takes no scene and no preference store, so saved values are not
 * its concern. A static that is not listed here keeps its value from test to test, so a new one
 * needs its own line.
 */
using Quorvane.Engine.Settings;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Timer = Quorvane.Game.Progression.Timer;

namespace Quorvane.Game.Tests.Support;

/// <summary>Puts the game's class-wide values back to their initial values: they outlive scenes by design, so each test starts from here.</summary>
public static class GameStaticsReset
{
    public static void All()
    {
        FingerInput.isTouching = false;
        Gun.ammo = 0;
        Gun.speedUp = false;
        Gun.reload = false;
        // The only flag in this list that starts out true.
        Gun.firstShot = true;
        Gun.recoil = false;
        Gun.gunRight = null;
        Gun.gunLeft = null;
        Ammo.fullAmmo = 0;
        Ammo.ammoText = null;
        Ammo.ammo = null;
        // Clears the slots in place, so the array keeps its length and code that already holds it
        // sees the emptied slots.
        Array.Clear(Ammo.bulletList);
        CameraShake.cam = null;
        ScreenGlow.glow = null;
        VerticalShot.childs = null;
        Coroutines.gun = null;
        Coroutines.isConnected = false;
        Coroutines.highscoresList = null;
        LayersSpawn.amount = 0;
        Data.layers = [];
        Data.highscoreLine = null;
        Data.gunsMenu = [];
        Data.gunsGame = [];
        Data.scoreLines = null;
        // A new record drops whatever was written into the old one.
        Data.properties = new Dravel_Data();
        Coin.coinCount = 0;
        Score.highScore = 0;
        Wallet.coins = 0;
        Wallet.startCoins = 0;
        Wallet.coinAnim = null;
        Wallet.coinSound = null;
        Wallet.coinsText = null;
        Timer.giftTimer = 0;
        Timer.gold = default;
        AdBanner.bannerView = null;
        AdBanner.testIdentifier = AdSettings.DefaultTestIdentifier;
        AdBanner.forceTestMode = false;
        SettingsMenu.vibration = 0;
        MainMenu.escape = 0;
        MainMenu.username = null;
        MainMenu.gunNumber = 0;
        MainMenu.mainMenu = null;
        MainMenu.challengeGame = null;
        GunUI.isBuyable = false;
        ScrollSnap.guns = [];
        ChallengeMenu.challengeMode = false;
        Array.Clear(ChallengeMenu.challengeActive);
        // Minus one can be no array index, whereas zero would be the first entry.
        ChallengeTable.reportedIndex = -1;
        ChallengeTable.reportedValue = 0;
        ChallengeMenu.gold = default;
        Challenges.gunNumber = 0;
        Challenges.challengeNumber = 0;
        Challenges.gold = default;
        GunCollider.boosterUsed = false;
    }
}
