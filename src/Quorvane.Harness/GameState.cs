using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Harness;

/// <summary>The game's class-wide state as a test of a partial scene needs it, set through the harness so that tests
/// never write the game's statics themselves: each operation names what the game would have done to get there.</summary>
/// <remarks>A value the game loads from the save is better set in the store before the scene loads; these are for unit
/// tests of one behaviour, whose scene has no owner to load it.</remarks>
public static partial class GameState
{
    /// <summary>Every class-wide value back to its start-of-process value, as a fresh session has it.</summary>
    public static void ResetSession() => ClassWideValues.Reset(StaticsReset.Session);

    /// <summary>The confirmed player name and best score, as the main menu and the score counter would have loaded them.</summary>
    /// <remarks>For scenes without the main menu and the counter (the leaderboard fixtures): the leaderboard uploads these.</remarks>
    public static void SetPlayer(string? name, int best)
    {
        SetName(name);
        SetBest(best);
    }

    /// <summary>The confirmed player name, as the main menu loads it from the save (none before the name entry).</summary>
    public static void SetName(string? name) => MainMenu.username = name;

    /// <summary>The best score, as the score counter loads it from the save.</summary>
    public static void SetBest(int best) => Score.highScore = best;

    /// <summary>The wallet's coins, as the wallet loads them from the save (nothing stored, nothing shown).</summary>
    public static void SetCoins(int coins) => Wallet.coins = coins;

    /// <summary>The coins picked up in the run so far.</summary>
    public static void SetRunCoins(int coins) => Coin.coinCount = coins;
}
