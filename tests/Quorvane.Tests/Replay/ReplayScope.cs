using Quorvane.Game;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>What a test of replays in the game's own process holds: a temporary folder of its own, and at its end the
/// game's class-wide values and any playback put back, so the next test starts from a fresh session.</summary>
public sealed class ReplayScope : IDisposable
{
    public TempFolder Temp { get; } = new();

    public void Dispose()
    {
        Quorvane.Harness.GameState.ResetSession();
        GameReplays.StopPlayBack();
        Temp.Dispose();
    }
}
