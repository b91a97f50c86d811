namespace Quorvane.Game.Replay;

/// <summary>How a run ended: its score, what it picked up, the step of its death (counted from the run's start) and a checksum of the gun's poses at every step.</summary>
public readonly record struct RunResult(int Score, int Coins, int Refills, int Boosters, long DeathStep, ulong PoseChecksum)
{
    /// <summary>One line for the console: "score=12 coins=3 refills=1 boosters=0 death-step=1520 poses=0123456789abcdef".</summary>
    public override string ToString() =>
        $"score={Score} coins={Coins} refills={Refills} boosters={Boosters} death-step={DeathStep} poses={PoseChecksum:x16}";
}
