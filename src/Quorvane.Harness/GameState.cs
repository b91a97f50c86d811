using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Harness;

/// <summary>The game's class-wide state as a test of a partial scene needs it, set through the harness so that tests
/// never write the game's statics themselves.</summary>
public static class GameState
{
    /// <summary>Every class-wide value back to its start-of-process value, as a fresh session has it.</summary>
    public static void ResetSession() => ClassWideValues.Reset(StaticsReset.Session);

    /// <summary>The confirmed player name and best score, as the main menu and the score counter would have loaded them.</summary>
    /// <remarks>For scenes without the main menu and the counter (the leaderboard fixtures): the leaderboard uploads these.</remarks>
    public static void SetPlayer(string? name, int best)
    {
        MainMenu.username = name;
        Score.highScore = best;
    }
}
