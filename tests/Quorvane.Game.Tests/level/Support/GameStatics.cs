using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Level.Support;

/// <summary>Puts every class-wide value these tests touch back to its initial value.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        Quorvane.Game.Tests.Support.GameStaticsReset.All();
        Coroutines.webURL = "http://leaderboard.test/lb/";
        Coroutines.probeURL = "http://probe.test/";
    }
}
