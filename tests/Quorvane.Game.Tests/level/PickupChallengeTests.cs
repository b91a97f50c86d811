/*
 * Checks how gun copies and coins feed the challenges, by handing OnTriggerBegan a tagged collider
 * directly instead of waiting for physics to bring the parts together. The World helper switches
 * on one challenge, builds the scene and runs a frame. Each test then raises triggers and reads
 * three places: counters on the GunCollider, static flags, and star levels in the store. Star keys
 * end in the gun number followed by the challenge index, so Challenge02 is gun 0 in the booster
 * challenge. Because the run state is static, it is reset before and after each test.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Game.Tests.Progression.Support;

namespace Quorvane.Game.Tests.Level;

/// <summary>What the gun copies and the coins report to the booster, bullet, coin and flight challenges.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupChallengeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them.
    /// </summary>
    public PickupChallengeTests() => ClassWideValues.Reset(StaticsReset.Session);

    /// <summary>
    /// Resetting again afterwards keeps the challenge switched on by World from outliving the test.
    /// </summary>
    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    /// <summary>
    /// Builds a started scene for a run of one challenge. Nodes added through more join the same
    /// build, so they go through the same first frame as the gun.
    /// </summary>
    private static (World World, GunRig Gun) World(int active, Action<GameScene>? more = null)
    {
        // The flag, the mode and the number together describe the run. They are set before the
        // scene exists, so a component that reads them while starting finds them in place.
        ChallengeMenu.challengeActive[active] = true;
        GameState.SetChallengeMode(true);
        GameState.SetChallengeNumber(active);
        GunRig? gun = null;
        // The full name is needed because inside this class the simple name World, used in an
        // expression, finds the helper method and not the type.
        var world = Quorvane.Harness.World.FromNodes(scene =>
        {
            scene.Add(new Node("Camera") { LocalPosition = new Vector3(0, 10, -1) }).AddComponent<CameraShake>();
            gun = new GunRig(scene, new Vector2(1, 3));
            ChallengeWindowPart.Add(scene);
            more?.Invoke(scene);
        });
        // Gives the components one frame to start before a test raises triggers on them.
        world.Frame();
        return (world, gun!);
    }

    [Fact]
    public void Each_copy_counts_its_own_boosters_so_three_and_then_two_report_1_2_3_and_then_1_2()
    {
        var (world, gun) = World(ChallengeTable.Boosters);
        var first = gun.First.GetComponent<GunCollider>()!;
        var second = gun.Second.GetComponent<GunCollider>()!;
        var reported = new List<int>();

        for (var i = 0; i < 3; i++)
        {
            first.OnTriggerBegan(Parts.Other("Speed"));
            reported.Add(first.boosterCount);
        }
        for (var i = 0; i < 2; i++)
        {
            second.OnTriggerBegan(Parts.Other("Speed"));
            reported.Add(second.boosterCount);
        }

        Assert.Equal([1, 2, 3, 1, 2], reported);
        // The stored total adds up both copies, 3 + 2 = 5, while each copy's own count stops at 3
        // and 2.
        Assert.Equal(5, world.Store.GetInt(StoredKeys.CollectSpeed));
        // Five boosters were taken in all, but no single copy reached five, so no star is stored.
        Assert.Equal(0, world.Store.GetInt("Challenge02"));
        Assert.False(GunCollider.boosterUsed);
    }

    [Fact]
    public void The_fifth_booster_of_one_copy_earns_the_first_star_and_shows_the_window()
    {
        var (world, gun) = World(ChallengeTable.Boosters);
        var first = gun.First.GetComponent<GunCollider>()!;

        for (var i = 0; i < 4; i++) first.OnTriggerBegan(Parts.Other("Speed"));
        // Four boosters are one short of the goal. Checking here proves that the fifth opens the
        // window.
        Assert.False(Window().ActiveSelf);
        first.OnTriggerBegan(Parts.Other("Speed"));

        Assert.Equal(1, world.Store.GetInt("Challenge02"));
        Assert.True(Window().ActiveSelf);
        Assert.True(Gun.speedUp, "the booster no longer asks for its kick");
    }

    [Fact]
    public void A_booster_in_a_flight_challenge_run_tells_the_score_and_counts_nothing()
    {
        var (_, gun) = World(ChallengeTable.FlyWithoutBoosters);

        gun.FirstCollider.OnTriggerBegan(Parts.Other("Speed"));

        // In this challenge the collider only raises the static flag, which Score reads and clears
        // in its own frame. No Score is added to this scene, so the flag stays up for the check.
        Assert.True(GunCollider.boosterUsed);
        Assert.Equal(0, gun.FirstCollider.boosterCount);
    }

    [Theory]
    [InlineData(ChallengeTable.Points)]
    [InlineData(ChallengeTable.Shots)]
    [InlineData(ChallengeTable.Coins)]
    [InlineData(ChallengeTable.Bullets)]
    public void Other_challenges_leave_the_booster_counts_alone(int active)
    {
        var (_, gun) = World(active);

        gun.FirstCollider.OnTriggerBegan(Parts.Other("Speed"));

        Assert.Equal(0, gun.FirstCollider.boosterCount);
        Assert.False(GunCollider.boosterUsed);
    }

    [Fact]
    public void Refills_count_per_copy_in_a_bullet_challenge_run_and_the_fifth_earns_a_star()
    {
        var (world, gun) = World(ChallengeTable.Bullets);
        var first = gun.First.GetComponent<GunCollider>()!;
        var second = gun.Second.GetComponent<GunCollider>()!;

        for (var i = 0; i < 5; i++) first.OnTriggerBegan(Parts.Other("Bullet"));
        second.OnTriggerBegan(Parts.Other("Bullet"));

        // The first copy reaches the goal of five alone. The second copy's refill raises the
        // stored total to 6 but leaves the first copy's count at 5.
        Assert.Equal((5, 1), (first.bulletCount, second.bulletCount));
        Assert.Equal(6, world.Store.GetInt(StoredKeys.CollectBullets));
        Assert.Equal(1, world.Store.GetInt("Challenge05"));
        Assert.True(Gun.reload);
        Assert.Equal(0, first.boosterCount);
    }

    [Fact]
    public void A_gun_copy_starts_with_both_counts_at_zero_whatever_it_was_copied_from()
    {
        var (world, gun) = World(ChallengeTable.Boosters);
        gun.FirstCollider.OnTriggerBegan(Parts.Other("Speed"));
        // Written directly so that both counts are above zero on the source. Otherwise the check
        // on the copy's bulletCount would prove nothing.
        gun.FirstCollider.bulletCount = 2;

        var copy = world.Scene.Instantiate(gun.First).GetComponent<GunCollider>()!;
        world.Frame();

        Assert.Equal((0, 0), (copy.boosterCount, copy.bulletCount));
    }

    /// <summary>
    /// Each row gives the stored star level, the coins before the pickup and the level expected
    /// after it. A level is gained only when the new count equals the goal that follows the stored
    /// level: 24 + 1 = 25 lifts 0 to 1, and 49 + 1 = 50 lifts 1 to 2. The same 50 leaves level 0
    /// unchanged, because its next goal is 25.
    /// </summary>
    [Theory]
    [InlineData(0, 24, 1)]
    [InlineData(0, 23, 0)]
    [InlineData(1, 49, 2)]
    [InlineData(0, 49, 0)]
    [InlineData(2, 99, 3)]
    public void A_coin_reports_the_coins_since_the_last_death_in_a_coin_challenge_run(int stored, int coinsBefore, int expected)
    {
        Node? coin = null;
        var (world, _) = World(ChallengeTable.Coins, scene => coin = AddCoin(scene));
        world.Store.SetInt("Challenge03", stored);
        GameState.SetRunCoins(coinsBefore);

        coin!.GetComponent<Coin>()!.OnTriggerBegan(Parts.Other("GunUI"));

        Assert.Equal(coinsBefore + 1, Coin.coinCount);
        Assert.Equal(expected, world.Store.GetInt("Challenge03"));
        Assert.Equal("CoinDestroy", coin.Parent!.GetComponent<Animator>()!.Played());
    }

    [Fact]
    public void A_coin_outside_a_coin_challenge_run_reports_nothing()
    {
        Node? coin = null;
        var (world, _) = World(ChallengeTable.Points, scene => coin = AddCoin(scene));
        // One more coin makes 25, which would earn a star in a coin challenge, so the silence
        // comes from the active challenge and not from the count.
        GameState.SetRunCoins(24);

        coin!.GetComponent<Coin>()!.OnTriggerBegan(Parts.Other("GunUI"));

        Assert.Equal(0, world.Store.GetInt("Challenge00"));
        Assert.False(Window().ActiveSelf);
    }

    /// <summary>
    /// Reads the window from a static on each call, so it is usable only once World has built the
    /// scene.
    /// </summary>
    private static Node Window() => MainMenu.challengeGame!;

    /// <summary>
    /// Returns the child that carries the Coin, not the root. The animator sits on the root, which
    /// is why tests look for the played clip on the parent.
    /// </summary>
    private static Node AddCoin(GameScene scene)
    {
        var counter = scene.Add(new Node("Coin counter"));
        counter.AddText();
        counter.AddComponent<Wallet>();
        // Height 40 is far from the gun at height 3, so only the test's own call touches the coin.
        var root = scene.Add(new Node("Coin") { LocalPosition = new Vector3(0, 40, 0) });
        root.AddPlayer(Parts.Clip("CoinDestroy", 0.7f));
        var collider = root.Child("Collider");
        collider.AddComponent<Coin>();
        collider.AddComponent<SpriteRenderer>();
        collider.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        return collider;
    }
}
