using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>A coin: pays one coin into the wallet when the gun touches it, counts it, then plays its removal and goes.</summary>
public class Coin : Behaviour, ITriggerHandler, IRecyclable
{
    /// <summary>Coins collected since the last death; the death trigger resets it, a scene load does not.</summary>
    [ClearedByProgressReset("the run's coins: the run start and the death reset it, a scene load leaves it to them")]
    public static int coinCount;

    /// <summary>Seconds from the pickup to the removal of the whole coin.</summary>
    public const double RemovalDelay = 0.7;

    [KeptAcrossScenes("a constant table of milestones")]
    private static readonly int[] Milestones = [10, 25, 50];

    // Both gun copies can touch one coin, and the coin stays touchable while its clip plays; it pays once.
    private bool _taken;

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset >= StaticsReset.Progress) coinCount = 0;
    }

    public void OnTriggerBegan(Collider2D other)
    {
        // A coin the dead gun falls through stays where it is: it belongs to no run.
        if (other.Node.Tag != "GunUI" || _taken || Gun.runOver) return;
        _taken = true;
        Wallet.AddCoins(1);
        CoinFlights.FromWorld(Node.Position);
        var store = Services.Store;
        Counters.Raise(store, StoredKeys.CollectCoins);
        coinCount++;
        if (Array.IndexOf(Milestones, coinCount) >= 0 && store.GetInt(StoredKeys.OneSessionCoins) < coinCount)
        {
            store.SetInt(StoredKeys.OneSessionCoins, coinCount);
        }
        if (ChallengeMenu.challengeActive[ChallengeTable.Coins]) ChallengeTable.Report(ChallengeTable.Coins, coinCount);
        StartCoroutine(CoinDestroy(), nameof(CoinDestroy));
    }

    public void OnTriggerEnded(Collider2D other)
    {
    }

    // Made with the coin and kept when its layer is recycled, so a pickup allocates nothing; idle once the coin is destroyed.
    private readonly TimedRoutine<Node?> _removal;

    public Coin() => _removal = new TimedRoutine<Node?>(StartRemoval, FinishRemoval);

    public void ResetForReuse() => _taken = false;

    /// <summary>The removal: the coin vanishes at once, its parent plays "CoinDestroy" and is destroyed 0.7 seconds later.</summary>
    public IEnumerator<Wait> CoinDestroy() => _removal.WithSteps(Node.Parent, RemovalDelay);

    private void StartRemoval(Node? root)
    {
        if (Node.GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        root?.GetComponent<Animator>()?.Play("CoinDestroy");
    }

    private void FinishRemoval(Node? root) => Destroy(root ?? Node);
}
