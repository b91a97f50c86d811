using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Level.Support;

/// <summary>Puts every class-wide value these tests touch back to its initial value.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        ClassWideValues.Reset(StaticsReset.Session);
        GameState.PointLeaderboardAt("http://leaderboard.test/lb/", "http://probe.test/");
    }
}
