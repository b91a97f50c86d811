/*
 * Checks what happens when the gun reaches the death trigger: which screen appears, what becomes
 * of the score, best score and run coins, and what is stored or uploaded. Make assembles the
 * trigger, the score component, the texts and both screens over a recording store and hands them
 * back in a Rig. A test then sets the statics it needs and calls DieAt, which places the camera
 * and passes the trigger a contact directly instead of through the physics. The score follows from
 * the camera height, so the heights are chosen to land below, on or above the stored best.
 */
using System.Numerics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Level;

[Collection(GameStaticsCollection.Name)]
public sealed class DeadTests
{
    /// <summary>
    /// Best score, coin count and back-key mode are statics that outlive a test, so they are reset
    /// before each case; sharing one xUnit collection keeps these classes from running in parallel
    /// over them.
    /// </summary>
    public DeadTests() => GameStatics.Reset();

    private sealed class Rig
    {
        public required World World { get; init; }
        public required Dead Dead { get; init; }
        public required Node Camera { get; init; }

        public Text Best => Dead.highScoreTxt!;
        public Text DeadScore => Dead.deadScoreTxt!;
        public Text DeadBest => Dead.deadHighScoreTxt!;

        /// <summary>
        /// Keeps only requests with /add/ in the address, so that other web traffic of the scene
        /// does not count as an upload.
        /// </summary>
        public List<string> Uploads => [.. World.Web.Urls.Where(u => u.Contains("/add/", StringComparison.Ordinal))];

        public void DieAt(float height, string tag = "GunUI")
        {
            // The height has to be set before the contact, because the score is taken from the
            // camera while the trigger handles it.
            Camera.LocalPosition = new Vector3(0, height, -1);
            Dead.OnTriggerBegan(Parts.Other(tag));
        }
    }

    private static Rig Make(int storedBest = 0, bool withCamera = true, bool withCoroutines = true)
    {
        var store = new RecordingStore();
        // Stored before the scene is built, since the best score is read from the store as the
        // scene starts.
        if (storedBest > 0) store.SetInt(StoredKeys.HighScore, storedBest);
        Dead? dead = null;
        Node? camera = null;
        var world = World.FromNodes(scene =>
        {
            camera = scene.Add(new Node("Camera") { LocalPosition = new Vector3(0, 0, -1) });
            var coroutines = withCoroutines ? camera.AddComponent<Coroutines>() : null;
            var score = camera.AddComponent<Score>();
            var canvas = scene.Add(new Node("Canvas"));
            var reward = canvas.Child("Reward");
            reward.SetActive(false);
            var death = canvas.Child("Death");
            death.SetActive(false);
            score.highScoreTxt = canvas.Child("Best").AddText();
            score.deadScoreTxt = death.Child("Score").AddText();
            score.deadHighScoreTxt = death.Child("Best").AddText();
            dead = scene.Add(new Node("Death trigger")).AddComponent<Dead>();
            dead.rewardMenu = reward;
            dead.deadMenu = death;
            dead.coroutines = coroutines;
            dead.highScoreTxt = score.highScoreTxt;
            dead.deadScoreTxt = score.deadScoreTxt;
            dead.deadHighScoreTxt = score.deadHighScoreTxt;
            dead.cameraPosition = withCamera ? camera : null;
        }, store);
        world.Frame();
        // Drops the writes made by the set-up, the seeded best among them, so that assertions see
        // only what the death stored.
        world.Recorded.IntWrites.Clear();
        return new Rig { World = world, Dead = dead!, Camera = camera! };
    }

    [Theory]
    [InlineData(199.9f, false)]
    [InlineData(200.0f, true)]
    [InlineData(250.0f, true)]
    [InlineData(12.0f, false)]
    public void A_run_below_height_200_shows_the_death_screen_and_from_200_the_reward_screen(float height, bool reward)
    {
        var rig = Make();
        // Starts from 2 so that the 0 expected at the end must have been set by the death.
        GameState.SetBackKeyMode(2);

        rig.DieAt(height);

        Assert.Equal(reward, rig.Dead.rewardMenu!.ActiveSelf);
        Assert.Equal(!reward, rig.Dead.deadMenu!.ActiveSelf);
        Assert.Equal(Score.ScoreAt(height).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.DeadScore.Value);
        Assert.Equal(0, MainMenu.escape);
    }

    [Fact]
    public void Equalling_the_best_score_stores_nothing_uploads_nothing_and_leaves_the_texts()
    {
        var rig = Make(storedBest: 40);

        // The score is half the height without its fraction: 81.5 gives 40.75 and so 40, equal to
        // the stored best, while 82 in the next test gives 41.
        rig.DieAt(81.5f);

        Assert.Equal(40, Score.highScore);
        Assert.Empty(rig.World.Recorded.WritesTo(StoredKeys.HighScore));
        Assert.Empty(rig.Uploads);
        Assert.Equal("BEST SCORE: 40", rig.Best.Value);
        Assert.Equal("BEST SCORE: 40", rig.DeadBest.Value);
        Assert.Equal("40", rig.DeadScore.Value);
    }

    [Fact]
    public void Beating_the_best_score_stores_it_writes_both_texts_and_uploads_it_once()
    {
        var rig = Make(storedBest: 40);
        GameState.SetName("Ann");

        rig.DieAt(82f);
        // The second contact scores 41 again, which only equals the new best, so it must add
        // neither a write nor an upload.
        rig.DieAt(82f);

        Assert.Equal(41, Score.highScore);
        Assert.Equal([41], rig.World.Recorded.WritesTo(StoredKeys.HighScore));
        Assert.Equal("BEST SCORE: 41", rig.Best.Value);
        Assert.Equal("BEST SCORE: 41", rig.DeadBest.Value);
        var upload = Assert.Single(rig.Uploads);
        Assert.EndsWith("/add/Ann/41", upload);
    }

    [Fact]
    public void The_run_coin_count_starts_again_at_death()
    {
        var rig = Make();
        GameState.SetRunCoins(17);

        rig.DieAt(30f);

        Assert.Equal(0, Coin.coinCount);
    }

    [Theory]
    [InlineData("Gun")]
    [InlineData("BSide")]
    [InlineData("Untagged")]
    public void Anything_but_a_gun_copy_is_ignored(string tag)
    {
        var rig = Make(storedBest: 5);
        GameState.SetRunCoins(3);
        GameState.SetBackKeyMode(2);

        // Height 300 would beat the best of 5 and open the reward screen if the tag were accepted,
        // so the unchanged values below show that the contact was ignored.
        rig.DieAt(300f, tag);

        Assert.Equal(5, Score.highScore);
        Assert.Equal(3, Coin.coinCount);
        Assert.Equal(2, MainMenu.escape);
        Assert.False(rig.Dead.rewardMenu!.ActiveSelf);
        Assert.False(rig.Dead.deadMenu!.ActiveSelf);
        Assert.Empty(rig.World.Recorded.IntWrites);
        Assert.Empty(rig.Uploads);
    }

    [Fact]
    public void Without_a_camera_reference_the_run_counts_as_score_0_and_the_best_score_is_kept()
    {
        var rig = Make(storedBest: 12, withCamera: false);

        // Height 500 would bring the reward screen if the camera could be read; score 0 leaves the
        // best of 12 alone and leads to the death screen.
        rig.DieAt(500f);

        Assert.Equal(12, Score.highScore);
        Assert.True(rig.Dead.deadMenu!.ActiveSelf);
        Assert.Contains(rig.World.Log.Messages(LogLevel.Error), m => m.Contains("camera reference is not set", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_leaderboard_behaviour_a_new_best_is_still_stored()
    {
        var rig = Make(withCoroutines: false);

        // Nothing is stored yet, so the 10 scored at height 20 is a new best; only its upload is
        // lost, and that is logged.
        rig.DieAt(20f);

        Assert.Equal(10, rig.World.Store.GetInt(StoredKeys.HighScore));
        Assert.Empty(rig.Uploads);
        Assert.Contains(rig.World.Log.Messages(LogLevel.Error), m => m.Contains("not uploaded", StringComparison.Ordinal));
    }
}
