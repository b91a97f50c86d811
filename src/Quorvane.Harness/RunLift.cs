using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;

namespace Quorvane.Harness;

/// <summary>A run in play moved far up at once, as if it had climbed there: for the allocation test and the climb bench,
/// which measure frames where float spacing is coarse and the counters have outgrown their cached texts.</summary>
public static class RunLift
{
    /// <summary>Moves every top node of the scene and the layer stream's count up by whole layers.</summary>
    public static void Lift(GameScene scene, int layers)
    {
        if (layers == 0) return;
        var lift = new Vector3(0, layers * LayersSpawn.LayerSpacing, 0);
        foreach (var root in scene.Roots) root.LocalPosition += lift;
        LayersSpawn.amount += layers;
    }

    /// <summary>Brings the wallet up to <paramref name="coins"/> the way a pickup pays (stored and shown), if it holds fewer.</summary>
    public static void FillWallet(int coins)
    {
        if (Wallet.coins < coins) Wallet.AddCoins(coins - Wallet.coins);
    }
}
