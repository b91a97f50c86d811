/*
 * Checks the coin balance kept in the static Wallet: loading it, adding and removing coins, the
 * earned figure and the coin burst. Make builds a counter node over a recording store and runs one
 * frame, after which the tests call Wallet's static methods and compare its fields, the counter's
 * text and the store's writes. Earned is measured against startCoins, which is set at scene start
 * and moved by removeCoins.
 */
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Progression;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps other members
/// of this collection from changing the shared static balance in the middle of a test.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WalletTests
{
    public WalletTests() => GameStatics.Reset();

    /// <summary>
    /// Without storedCoins the key is left out of the store altogether, as on a first launch, which
    /// is not the same as a stored 0.
    /// </summary>
    private static World Make(int? storedCoins = null)
    {
        var store = new RecordingStore();
        if (storedCoins is { } c) store.SetInt(StoredKeys.Coins, c);
        var world = World.FromNodes(scene =>
        {
            var counter = scene.Add(new Node("Coin counter"));
            counter.AddText("?");
            counter.AddPlayer(Parts.Clip("CoinBlast"));
            counter.AddComponent<AudioSource>().Sound = "coin_burst";
            counter.AddComponent<Wallet>();
        }, store);
        world.Frame();
        // Forgets the write that prepared the store, so IntWrites holds what the test itself
        // causes.
        world.Recorded.IntWrites.Clear();
        return world;
    }

    [Fact]
    public void On_first_launch_the_counter_shows_0_and_nothing_is_earned()
    {
        // Leftover values set before the scene starts; the start must replace both with 0.
        Wallet.coins = 77;
        Wallet.startCoins = 5;

        Make();

        Assert.Equal(0, Wallet.coins);
        Assert.Equal(0, Wallet.startCoins);
        Assert.Equal("0", Wallet.coinsText!.Value);
        Assert.Equal(0, Wallet.Earned);
    }

    [Fact]
    public void The_start_up_loads_the_stored_balance_and_takes_it_as_the_reference()
    {
        Make(storedCoins: 1234);

        Assert.Equal(1234, Wallet.coins);
        Assert.Equal(1234, Wallet.startCoins);
        Assert.Equal("1234", Wallet.coinsText!.Value);
        Assert.NotNull(Wallet.coinAnim);
        Assert.NotNull(Wallet.coinSound);
    }

    [Fact]
    public void Each_coin_is_stored_at_once_and_counts_as_earned()
    {
        var world = Make(storedCoins: 40);

        for (var i = 0; i < 3; i++) Wallet.AddCoins(1);

        Assert.Equal(43, Wallet.coins);
        Assert.Equal([41, 42, 43], world.Recorded.WritesTo(StoredKeys.Coins));
        Assert.Equal(40, Wallet.startCoins);
        Assert.Equal(3, Wallet.Earned);
        Assert.Equal("43", Wallet.coinsText!.Value);
    }

    [Fact]
    public void Buying_a_gun_moves_the_reference_so_only_later_coins_count_as_earned()
    {
        var world = Make(storedCoins: 700);
        Wallet.AddCoins(100);

        // 700 + 100 - 500 leaves 300, and the reference moves there too, so the 100 coins earned
        // before the purchase no longer count.
        Wallet.removeCoins(500);

        Assert.Equal(300, Wallet.coins);
        Assert.Equal(300, world.Store.GetInt(StoredKeys.Coins));
        Assert.Equal(300, Wallet.startCoins);
        Assert.Equal(0, Wallet.Earned);
        Assert.Equal("300", Wallet.coinsText!.Value);

        Wallet.AddCoins(1);
        Assert.Equal(1, Wallet.Earned);
        Assert.Equal(300, Wallet.startCoins);
    }

    [Fact]
    public void A_gift_claimed_in_the_menu_before_the_run_counts_as_earned_at_its_end()
    {
        Make(storedCoins: 10);

        Wallet.AddCoins(100);
        Wallet.AddCoins(1);

        Assert.Equal(101, Wallet.Earned);
    }

    [Fact]
    public void A_scene_load_starts_the_earned_figure_again_from_the_stored_balance()
    {
        var world = Make(storedCoins: 10);
        Wallet.AddCoins(5);

        // Loads again over the same store, where AddCoins has already put 15; the reference
        // becomes 15 as well.
        world.Loop.LoadSceneNow("Quorvane");
        world.Frame();

        Assert.Equal(15, Wallet.coins);
        Assert.Equal(15, Wallet.startCoins);
        Assert.Equal(0, Wallet.Earned);
    }

    [Fact]
    public void A_negative_balance_is_shown_with_a_minus_sign_and_no_grouping()
    {
        Make(storedCoins: 3);

        Wallet.removeCoins(8);
        Assert.Equal("-5", Wallet.coinsText!.Value);
        // From -5 this lands on 12000, large enough to show a thousands separator if there were
        // one.
        Wallet.AddCoins(12005);
        Assert.Equal("12000", Wallet.coinsText.Value);
    }

    [Fact]
    public void The_coin_burst_plays_the_clip_and_the_sound_and_leaves_the_balance()
    {
        var world = Make(storedCoins: 9);

        Wallet.CoinBlast();

        Assert.Equal("CoinBlast", Wallet.coinAnim!.Played());
        Assert.Equal(["coin_burst"], world.Audio.Played.Select(p => p.Sound));
        Assert.Equal(9, Wallet.coins);
        Assert.Equal("9", Wallet.coinsText!.Value);
        Assert.Empty(world.Recorded.IntWrites);
    }
}
