using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Level.Support;

/// <summary>Puts every class-wide value these tests touch back to its initial value.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        LayersSpawn.amount = 0;
        Data.layers = [];
        Data.highscoreLine = null;
        Data.properties = new Dravel_Data();
        Coin.coinCount = 0;
        Score.highScore = 0;
        Wallet.coins = 0;
        Wallet.startCoins = 0;
        Wallet.coinAnim = null;
        Wallet.coinSound = null;
        Wallet.coinsText = null;
        Gun.speedUp = false;
        Gun.reload = false;
        Gun.gunRight = null;
        Gun.gunLeft = null;
        SettingsMenu.vibration = 0;
        MainMenu.escape = 0;
        MainMenu.username = null;
        CameraShake.cam = null;
        Coroutines.gun = null;
        Coroutines.webURL = "http://leaderboard.test/lb/";
        Coroutines.probeURL = "http://probe.test/";
        Coroutines.isConnected = false;
        Coroutines.highscoresList = null;
    }
}
