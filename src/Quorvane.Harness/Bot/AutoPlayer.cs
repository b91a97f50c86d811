using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Harness.Bot;

/// <summary>Plays whole runs of the shipped scene with a fire policy, holding the space key as a player would.</summary>
public static class AutoPlayer
{
    /// <summary>Plays one run of gun <paramref name="gunNumber"/> until the death or reward screen shows, or the time limit.</summary>
    /// <param name="tune">Changes the gun's clone before it is activated (the tuning tool tries values this way).</param>
    /// <param name="prepare">Changes the loaded scene before the run starts.</param>
    /// <param name="recycle">Off: every copy of a recycled template is made anew.</param>
    public static PlayedRun Play(int gunNumber, FirePolicy policy, int seed, double maxSeconds = 300,
        Action<Node>? tune = null, Action<World>? prepare = null, bool recycle = true)
    {
        var world = new World(seed, recycle: recycle);
        prepare?.Invoke(world);
        policy.Begin(seed);
        world.StartRun(gunNumber, tune);
        var run = world.Game.Run;
        var frames = (int)Math.Ceiling(maxSeconds / world.Driver.FrameDelta);
        var played = 0;
        while (played < frames && !world.RunOver)
        {
            world.Driver.HoldFire(policy.WantsFire(run));
            world.Frame();
            played++;
        }
        world.Driver.HoldFire(false);
        var store = world.Store;
        return new PlayedRun(gunNumber, policy.Name, seed, world.CurrentScore, run.CoinsThisRun, store.GetInt(StoredKeys.ShootTimes),
            store.GetInt(StoredKeys.CollectBullets), store.GetInt(StoredKeys.CollectSpeed), played * world.Driver.FrameDelta, world.RunOver,
            run.Ammunition == 0, world.Problems, world.Scene.ReusedCopies);
    }

    /// <summary>The median of the runs' scores.</summary>
    public static double MedianScore(IEnumerable<PlayedRun> runs) => Median(runs.Select(r => (double)r.Score));

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
