using Quorvane.Engine.Scene;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content.Support;

/// <summary>What one autoplayed run came to.</summary>
/// <remarks><see cref="Dry"/>: the gun had no ammunition left when the run ended.
/// <see cref="ReusedCopies"/>: instantiations served by a destroyed copy put back.</remarks>
public sealed record RunResult(int Gun, string Policy, int Seed, int Score, int Coins, int Shots, int Refills, int Boosts, double Seconds, bool Ended,
    bool Dry, IReadOnlyList<string> Problems, int ReusedCopies = 0);

/// <summary>Plays whole runs of the shipped scene with a fire policy, holding the space key as a player would.</summary>
public static class AutoPlayer
{
    /// <summary>Plays one run of gun <paramref name="gunNumber"/> until the death or reward screen shows, or the time limit.</summary>
    /// <param name="tune">Changes the gun's clone before it is activated (the tuning tool tries values this way).</param>
    /// <param name="prepare">Changes the loaded scene before the run starts.</param>
    /// <param name="recycle">Off: every copy of a recycled template is made anew.</param>
    public static RunResult Play(int gunNumber, FirePolicy policy, int seed, double maxSeconds = 300,
        Action<Node>? tune = null, Action<RunWorld>? prepare = null, bool recycle = true)
    {
        var world = new RunWorld(seed, recycle: recycle);
        prepare?.Invoke(world);
        policy.Begin(seed);
        world.StartRun(gunNumber, tune);
        var frames = (int)Math.Ceiling(maxSeconds / world.Driver.FrameDelta);
        var played = 0;
        while (played < frames && !world.RunOver)
        {
            world.Driver.HoldFire(policy.WantsFire(world));
            world.Frame();
            played++;
        }
        world.Driver.HoldFire(false);
        var store = world.Store;
        return new RunResult(gunNumber, policy.Name, seed, world.CurrentScore, Wallet.Earned, store.GetInt(StoredKeys.ShootTimes),
            store.GetInt(StoredKeys.CollectBullets), store.GetInt(StoredKeys.CollectSpeed), played * world.Driver.FrameDelta, world.RunOver,
            Gun.ammo == 0, world.Problems, world.Scene.ReusedCopies);
    }

    /// <summary>The median of the runs' scores.</summary>
    public static double MedianScore(IEnumerable<RunResult> runs) => Median(runs.Select(r => (double)r.Score));

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
