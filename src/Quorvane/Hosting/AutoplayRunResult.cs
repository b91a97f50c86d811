using System.Globalization;

namespace Quorvane.App.Hosting;

/// <summary>What one autoplayed run came to: its score, the coins it earned, its shots and its frames from the press of Play to the end screen.</summary>
internal readonly record struct AutoplayRunResult(int Run, int Score, int Coins, int Shots, long Frames)
{
    /// <summary>"run=3 score=41 coins=7 shots=52 frames=2210": the same for the same seed, whatever the machine.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"run={Run} score={Score} coins={Coins} shots={Shots} frames={Frames}");
}
