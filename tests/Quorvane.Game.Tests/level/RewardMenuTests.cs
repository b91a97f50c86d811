/*
 * Checks the reward screen that follows a run: the amounts it shows, and what its two claim
 * buttons and its advert wait do. Make builds a canvas with a coin counter, a hidden death screen
 * and a hidden reward screen over a prepared store. A test changes the balance through the static
 * Wallet, calls Show to wake the reward screen, then acts on it and lets time pass. The coins are
 * already in the balance when the screen opens, so neither claim alters it.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Level;

/// <summary>
/// Wallet and its animator are static, and xUnit does not run classes of one collection in
/// parallel, so these tests cannot disturb others in the same collection.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RewardMenuTests
{
    public RewardMenuTests() => GameStatics.Reset();

    /// <summary>
    /// Finds the parts of the screen by child index, so it depends on the order in which Make adds
    /// them.
    /// </summary>
    private sealed class Rig
    {
        public required World World { get; init; }
        public required RewardMenu Reward { get; init; }
        public required Node Death { get; init; }

        public Node Panel => Reward.Node.GetChild(0);
        /// <summary>
        /// The first child of the panel is Earned. Its value is child 1 because Icon is added
        /// before it.
        /// </summary>
        public Text Coins => Panel.GetChild(0).GetChild(1).GetComponent<Text>()!;
        public Text Eightfold => Panel.GetChild(1).GetChild(1).GetComponent<Text>()!;
        public Animator RewardPlayer => Reward.Node.GetComponent<Animator>()!;
        public Animator DeathPlayer => Death.GetComponent<Animator>()!;
        public Image Backdrop => Death.GetComponent<Image>()!;
        public Animator CoinPlayer => Wallet.coinAnim!;

        /// <summary>
        /// Make leaves the screen inactive, so the coins a test adds first are counted by the time
        /// the screen wakes. The frame lets it write its texts.
        /// </summary>
        public void Show()
        {
            Reward.Node.SetActive(true);
            World.Frame();
        }
    }

    private static Rig Make(int storedCoins = 20)
    {
        var store = new RecordingStore();
        // Stored before the world is built, so that Wallet starts from this balance.
        store.SetInt(StoredKeys.Coins, storedCoins);
        RewardMenu? reward = null;
        Node? death = null;
        var world = World.FromNodes(scene =>
        {
            var canvas = scene.Add(new Node("Canvas"));
            var counter = canvas.Child("Coin counter");
            counter.AddText();
            counter.AddPlayer(Parts.Clip("CoinBlast"));
            counter.AddComponent<AudioSource>().Sound = "coin_burst";
            counter.AddComponent<Wallet>();

            death = canvas.Child("Death");
            // As authored content may leave it: the fade-in is the default clip and plays when the screen wakes.
            death.AddPlayer(Parts.Clip("FadeIn")).PlayOnStart = true;
            death.AddComponent<Image>().Color = new Color(255, 255, 255, 0);
            death.AddComponent<DeadMenu>();
            // Switched off while the scene is still being built, so the PlayOnStart clip has no
            // chance to play before a claim shows the screen.
            death.SetActive(false);

            var screen = canvas.Child("Reward");
            screen.AddPlayer(Parts.Clip("FadeOut"));
            reward = screen.AddComponent<RewardMenu>();
            reward.deadMenu = death;
            var panel = screen.Child("Panel");
            var earned = panel.Child("Earned");
            earned.Child("Icon");
            earned.Child("Value").AddText("?");
            var eightfold = panel.Child("Eightfold");
            eightfold.Child("Icon");
            eightfold.Child("Value").AddText("?");
            screen.SetActive(false);
        }, store);
        world.Frame();
        return new Rig { World = world, Reward = reward!, Death = death! };
    }

    /// <summary>
    /// The second text is eight times the first, for example 7 * 8 = 56. The row with no pickups
    /// still expects a written 0, because both texts start out as a question mark.
    /// </summary>
    [Theory]
    [InlineData(7, "7", "56")]
    [InlineData(0, "0", "0")]
    [InlineData(13, "13", "104")]
    public void The_screen_shows_the_coins_the_run_earned_and_eight_times_that(int pickups, string coins, string eightfold)
    {
        var rig = Make();
        for (var i = 0; i < pickups; i++) Wallet.AddCoins(1);

        rig.Show();

        Assert.Equal(coins, rig.Coins.Value);
        Assert.Equal(eightfold, rig.Eightfold.Value);
    }

    [Fact]
    public void Coins_spent_on_a_gun_before_the_run_are_not_shown_as_earned()
    {
        var rig = Make(storedCoins: 500);
        // This leaves 200 of the 500 coins. The drop must appear as 0 earned, not as a negative
        // amount.
        Wallet.removeCoins(300);

        rig.Show();

        Assert.Equal("0", rig.Coins.Value);
        Assert.Equal("0", rig.Eightfold.Value);
    }

    [Fact]
    public void Claiming_bursts_the_coins_and_shows_the_death_screen_at_once_on_black_under_the_fading_reward()
    {
        var rig = Make();
        rig.Show();
        Assert.Equal(["reward"], rig.World.Audio.Played.Select(p => p.Sound));
        // Drops the sound of the opening screen, so the next check sees only what the claim plays.
        rig.World.Audio.Played.Clear();

        rig.Reward.Claim();

        Assert.Equal("CoinBlast", rig.CoinPlayer.Played());
        Assert.Equal(["coin_burst"], rig.World.Audio.Played.Select(p => p.Sound));
        Assert.Equal("FadeOut", rig.RewardPlayer.Played());
        Assert.False(rig.Panel.ActiveSelf);
        Assert.True(rig.Death.ActiveSelf);
        // The death screen would normally fade in when it wakes. With its player disabled the clip
        // stays silent, and the black backdrop holds while the reward fades above it.
        Assert.False(rig.DeathPlayer.Enabled);
        Assert.Equal(Color.Black, rig.Backdrop.Color);
        // The balance is still the 20 from the store, since a claim pays out nothing further.
        Assert.Equal(20, Wallet.coins);

        // The waits bracket the fade: the reward screen is still active after 0.45 seconds and off
        // by 0.55. The death clip must not have played at either point.
        rig.World.Seconds(0.45);
        Assert.True(rig.Reward.Node.ActiveSelf);
        Assert.Null(rig.DeathPlayer.Played());
        rig.World.Seconds(0.1);
        Assert.False(rig.Reward.Node.ActiveSelf);
        Assert.True(rig.Death.ActiveSelf);
        Assert.Null(rig.DeathPlayer.Played());
    }

    [Fact]
    public void The_eightfold_claim_changes_nothing()
    {
        var rig = Make();
        Wallet.AddCoins(3);
        rig.Show();

        rig.Reward.ClaimX8();
        rig.World.Seconds(1);

        // 20 stored plus 3 picked up makes 23 in both the static and the store. An eightfold
        // payout would have raised it.
        Assert.Equal(23, Wallet.coins);
        Assert.Equal(23, rig.World.Store.GetInt(StoredKeys.Coins));
        Assert.True(rig.Reward.Node.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.False(rig.Death.ActiveSelf);
        Assert.Null(rig.RewardPlayer.Played());
        Assert.Null(rig.CoinPlayer.Played());
        Assert.Equal("3", rig.Coins.Value);
    }

    [Fact]
    public void The_advert_wait_only_waits()
    {
        var rig = Make();
        rig.Show();

        // The test starts the coroutine itself to look at the wait alone. It is still running
        // after 0.45 seconds and done by 0.55, with the balance and panel untouched.
        var routine = rig.Reward.StartCoroutine(rig.Reward.StartVideoAd());
        rig.World.Seconds(0.45);
        Assert.False(routine.IsDone);
        rig.World.Seconds(0.1);

        Assert.True(routine.IsDone);
        Assert.Equal(20, Wallet.coins);
        Assert.True(rig.Panel.ActiveSelf);
    }
}
