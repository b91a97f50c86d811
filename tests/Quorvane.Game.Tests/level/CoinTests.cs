/*
 * Tests picking up a coin in small scenes built by hand, with a wallet counter and a column of
 * coins. Most tests call the coin's OnTriggerBegan directly with a made-up collider, which fixes
 * the tag and the moment of the touch; one lets a moving gun body do it through physics. The
 * outcome is read from class-wide values and from the store, so the constructor resets the former
 * before each case.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Level;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps others in it from changing
/// the class-wide values mid-test.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CoinTests
{
    public CoinTests() => GameStatics.Reset();

    /// <summary>
    /// The animation player sits on the root and the Coin on its child, the shape the pick-up
    /// relies on: it hides the child's sprite while the parent plays the clip.
    /// </summary>
    private static Node AddCoin(GameScene scene, string name = "Coin", float height = 0)
    {
        var root = scene.Add(new Node(name) { LocalPosition = new Vector3(0, height, 0) });
        root.AddPlayer(Parts.Clip("CoinDestroy", 0.7f));
        var collider = root.Child("Collider");
        collider.AddComponent<Coin>();
        collider.AddComponent<SpriteRenderer>();
        collider.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        return root;
    }

    /// <summary>
    /// Coins stand two units apart, so coin 3 is at height 6, and a gun at the bottom can meet one
    /// without touching the next at once. The one frame lets the components start before a test
    /// uses them.
    /// </summary>
    private static World World(int coins = 1, RecordingStore? store = null, Action<GameScene>? more = null)
    {
        var world = Quorvane.Harness.World.FromNodes(scene =>
        {
            var counter = scene.Add(new Node("Coin counter"));
            counter.AddText();
            counter.AddComponent<Wallet>();
            for (var i = 0; i < coins; i++) AddCoin(scene, "Coin " + i, 2 * i);
            more?.Invoke(scene);
        }, store);
        world.Frame();
        return world;
    }

    private static Coin CoinAt(World world, int i) => world.Scene.FindPath($"Coin {i}/Collider")!.GetComponent<Coin>()!;

    [Fact]
    public void A_coin_pays_one_into_the_wallet_counts_it_and_vanishes_then_goes()
    {
        var world = World();
        var coin = CoinAt(world, 0);
        var root = coin.Node.Parent!;

        coin.OnTriggerBegan(Parts.Other("GunUI"));

        Assert.Equal(1, Wallet.coins);
        Assert.Equal(1, world.Store.GetInt(StoredKeys.Coins));
        Assert.Equal(1, world.Store.GetInt(StoredKeys.CollectCoins));
        Assert.Equal(1, Coin.coinCount);
        Assert.Equal("1", Wallet.coinsText!.Value);
        Assert.False(coin.Node.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal("CoinDestroy", root.GetComponent<Animator>()!.Played());
        // The clip lasts 0.7 seconds: at 0.65 the root must still be there, at 0.75 it must be
        // gone.
        world.Seconds(0.65);
        Assert.False(root.IsDestroyed);
        world.Seconds(0.1);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void A_gun_copy_flying_through_a_coin_collects_it_once()
    {
        GunRig? gun = null;
        // The callback runs while the world is being built, so the gun is set once World returns.
        // It starts 1.5 below the coin and rises at 3 a second.
        var world = World(more: scene => gun = new GunRig(scene, new Vector2(0, -1.5f)));
        gun!.FirstBody.Velocity = new Vector2(0, 3);

        world.Seconds(1);

        Assert.Equal(1, Wallet.coins);
        Assert.Equal(1, Coin.coinCount);
        Assert.Equal(1, world.Store.GetInt(StoredKeys.CollectCoins));
    }

    [Fact]
    public void Both_copies_touching_one_coin_pay_it_once()
    {
        var world = World();
        var coin = CoinAt(world, 0);

        coin.OnTriggerBegan(Parts.Other("GunUI"));
        coin.OnTriggerBegan(Parts.Other("GunUI"));
        // Still within the 0.7 second clip, so the coin exists though hidden, and a late touch
        // must not pay again.
        world.Seconds(0.3);
        coin.OnTriggerBegan(Parts.Other("GunUI"));

        Assert.Equal(1, Wallet.coins);
        Assert.Equal(1, Coin.coinCount);
        Assert.Equal(1, world.Store.GetInt(StoredKeys.CollectCoins));
    }

    [Theory]
    [InlineData("Gun")]
    [InlineData("Speed")]
    [InlineData("gunUI")]
    public void Only_the_gun_collects_a_coin(string tag)
    {
        // The tag must match in case too: "gunUI" collects nothing.
        var world = World();
        var coin = CoinAt(world, 0);

        coin.OnTriggerBegan(Parts.Other(tag));
        world.Seconds(1);

        Assert.Equal(0, Wallet.coins);
        Assert.Equal(0, Coin.coinCount);
        Assert.True(coin.Node.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(coin.Node.Parent!.IsDestroyed);
    }

    /// <summary>
    /// The touch adds one to the coins before it: 9 becomes 10 and writes 10, while 8 becomes 9 and
    /// writes nothing. With 25 stored, reaching 10 leaves the record alone.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 10)]
    [InlineData(0, 8, 0)]
    [InlineData(10, 10, 10)]
    [InlineData(10, 23, 10)]
    [InlineData(10, 24, 25)]
    [InlineData(0, 24, 25)]
    [InlineData(25, 9, 25)]
    [InlineData(25, 24, 25)]
    [InlineData(25, 49, 50)]
    [InlineData(50, 49, 50)]
    [InlineData(50, 59, 50)]
    public void The_one_run_record_is_raised_to_10_25_or_50_and_never_lowered(int stored, int coinsBefore, int expected)
    {
        var store = new RecordingStore();
        store.SetInt(StoredKeys.OneSessionCoins, stored);
        var world = World(store: store);
        // The set-up write above was recorded as well; without this it would be counted as the
        // game's.
        store.IntWrites.Clear();
        GameState.SetRunCoins(coinsBefore);

        CoinAt(world, 0).OnTriggerBegan(Parts.Other("GunUI"));

        Assert.Equal(expected, store.GetInt(StoredKeys.OneSessionCoins));
        // An unchanged record must mean no write at all, not the same value written again.
        Assert.Equal(expected == stored ? [] : [expected], store.WritesTo(StoredKeys.OneSessionCoins));
    }

    [Fact]
    public void Sixty_coins_in_one_run_write_the_record_three_times_10_25_50()
    {
        var world = World(coins: 60);

        for (var i = 0; i < 60; i++) CoinAt(world, i).OnTriggerBegan(Parts.Other("GunUI"));

        Assert.Equal([10, 25, 50], world.Recorded.WritesTo(StoredKeys.OneSessionCoins));
        Assert.Equal(60, world.Store.GetInt(StoredKeys.CollectCoins));
        Assert.Equal(60, Wallet.coins);
        Assert.Equal(60, Coin.coinCount);
    }
}
