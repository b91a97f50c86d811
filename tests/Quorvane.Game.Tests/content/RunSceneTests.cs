/*
 * Plays runs from the menu to the screens after death and checks the scene against the game's
 * static state. A test builds a World, starts a run with a numbered gun, then sets the input and
 * advances the loop, either frame by frame with FirePolicy deciding when to fire or by a fixed
 * time. What the canvases show is compared with Gun.ammo, LayersSpawn.amount and the score. Some
 * tests skip the climb by setting the ammunition or by lifting the gun and the camera. The statics
 * outlive a World, so they are reset before each test.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Bot;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene played headless: a run with each gun, from the start to the screens after it and the reload.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunSceneTests
{
    /// <summary>
    /// The middle of a screen 1080 wide and 1920 high, in the pixels the pointer is driven with.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540, 960);

    public RunSceneTests() => GameStatics.Reset();

    public static TheoryData<int> GunNumbers() => GunTemplateTests.GunNumbers();

    [Fact]
    public void The_scene_opens_with_ten_layers_the_registry_filled_and_the_run_screens_off()
    {
        var w = new World();
        w.Frames(2);

        Assert.Equal(21, Data.layers.Length);
        // The static amount counts the layers spawned so far and is checked apart from the layer
        // nodes actually standing in the scene.
        Assert.Equal(LayersSpawn.OpeningLayers, LayersSpawn.amount);
        Assert.Equal(10, w.Scene.Roots.Count(r => r.Tag == "Layer"));
        Assert.False(w.GameCanvas.ActiveSelf);
        Assert.True(w.MenuCanvas.ActiveSelf);
        Assert.False(w.DeathScreen.ActiveSelf);
        Assert.False(w.RewardScreen.ActiveSelf);
        Assert.False(w.Camera.GetComponent<CameraMovement>()!.Enabled);
        Assert.Equal("0", w.Path("Coin Canvas/Coins").GetComponent<Text>()!.Value);
        Assert.Empty(w.Problems);
    }

    [Theory]
    [MemberData(nameof(GunNumbers))]
    public void A_run_fires_from_the_visible_muzzle_streams_layers_empties_the_gauge_dies_below_the_view_and_continue_reloads(int number)
    {
        var w = new World(seed: 3);
        var gun = w.StartRun(number);
        var full = gun.GetComponent<Gun>()!.fullAmmo;
        var player = FirePolicy.Attentive();
        // Holds the projectiles already checked, so that each is compared with the muzzles of its
        // own first frame and not with later ones.
        var projectiles = new List<Node>();
        var highestLayerCount = 0;

        // The finger goes down on the touch area in the middle of the screen while the gun stands near upright.
        for (var frame = 0; frame < 60 * 60 && Gun.ammo > 0 && !w.RunOver; frame++)
        {
            // The decision rests on the state the previous frame left, and the input has to be set
            // before the frame that reads it.
            w.Driver.HoldPointer(player.WantsFire(w.Game.Run), ScreenCentre);
            // A projectile takes the muzzle's pose at the start of the frame after the shot, before the physics moves the gun on.
            var muzzles = gun.Children.Select(c => c.GetChild(0).GetChild(0)).ToDictionary(m => m, m => (m.Position, m.Rotation));
            w.Frame();
            foreach (var fly in w.Scene.Roots.Where(r => r.Name.StartsWith("BulletFly", StringComparison.Ordinal) && !projectiles.Contains(r)))
            {
                var placed = fly.GetChild(0).GetComponent<BulletFly>()!.bulletPlace;
                // Without a muzzle the projectile has not been placed yet. It is not added to the
                // list, so the next frame looks at it again.
                if (placed is null) continue;
                projectiles.Add(fly);
                AssertFiredFromTheCopyInView(w, fly, placed, muzzles);
            }
            // Destroyed layers are filtered out so that one on its way out does not count as
            // having outlived the trigger.
            var layers = w.Scene.Roots.Where(r => r.Tag == "Layer" && !r.IsDestroyed).Select(r => r.Position.Y).ToList();
            highestLayerCount = Math.Max(highestLayerCount, layers.Count);
            // Layers stand one spacing apart from height 0, so the newest has index amount - 1 and
            // ten layers reach nine spacings up.
            var camera = w.Camera.Position.Y;
            // The stack always reaches well above the view, and layers that fell out below it are gone.
            Assert.True((LayersSpawn.amount - 1) * LayersSpawn.LayerSpacing > camera + 8f, $"the stack ends at layer {LayersSpawn.amount - 1} under a camera at {camera}");
            Assert.True(layers.Min() > camera - 10f, $"a layer at {layers.Min()} outlived the bottom trigger (camera at {camera})");
        }

        Assert.True(w.CurrentScore >= 10, $"an attentive player only reached score {w.CurrentScore}");
        // Each point of score must have brought at least one new layer: with ten at the opening, a
        // score of 12 needs 22 or more.
        Assert.True(LayersSpawn.amount >= LayersSpawn.OpeningLayers + w.CurrentScore, $"{LayersSpawn.amount} layers by score {w.CurrentScore}");
        // The total spawned keeps growing while the number standing at once stays within 20, which
        // shows that passed layers are removed.
        Assert.InRange(highestLayerCount, 10, 20);
        Assert.NotEmpty(projectiles);
        Assert.True(Gun.ammo < full);
        Assert.Equal(w.Game.Run.Ammunition.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Path("Game Canvas/Ammo").GetComponent<Text>()!.Value);

        // Let go: the gun falls out of the view and the run ends.
        w.Driver.HoldPointer(false, ScreenCentre);
        Assert.True(w.Driver.RunUntil(() => w.RunOver, maxFrames: 60 * 20), "the gun never died");
        // Which screen comes first depends on how far this gun got: from a score of 100 the reward
        // is shown, and it has to be claimed before the death screen appears.
        Assert.Equal(w.CurrentScore >= 100, w.RewardScreen.ActiveSelf);
        Assert.Equal(w.CurrentScore.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Path("Game Canvas/Death Screen/Panel/Score").GetComponent<Text>()!.Value);
        if (w.RewardScreen.ActiveSelf)
        {
            w.Seconds(0.6);
            Assert.True(w.Driver.Click("Game Canvas/Reward Screen/Panel/Claim"));
        }
        Assert.True(w.Driver.RunUntil(() => w.DeathScreen.ActiveInHierarchy, 120));
        w.Seconds(0.5);
        Assert.True(w.Driver.Click("Game Canvas/Death Screen/Panel/Continue"));
        // Taken before any time passes after the click, since the reload replaces the scene and
        // the old one is needed for the comparison.
        var before = w.Scene;
        w.Seconds(0.6);
        Assert.NotSame(before, w.Scene);
        Assert.Equal(2, w.LoadedScenes.Count);
        w.Frames(2);
        // The amount is static, so without a reset on reload the second scene's layers would be
        // added to those of the finished run.
        Assert.Equal(LayersSpawn.OpeningLayers, LayersSpawn.amount);
        Assert.False(w.GameCanvas.ActiveSelf);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void Holding_the_touch_area_fires_and_empties_the_gauge_icon_by_icon()
    {
        var w = new World();
        var gun = w.StartRun(0);
        var full = gun.GetComponent<Gun>()!.fullAmmo;

        w.Driver.HoldPointer(true, ScreenCentre);
        w.Seconds(1);

        Assert.True(FingerInput.isTouching);
        // At least three shots in the second, but not an empty gun: with a load of 22 the range is
        // 1 to 19.
        Assert.InRange(Gun.ammo, 1, full - 3);
        Assert.Equal(w.Game.Run.Ammunition.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Path("Game Canvas/Ammo").GetComponent<Text>()!.Value);
        // The gauge empties from the highest icon down, so icon 9 is grey while icon 0 is still
        // green.
        Assert.Equal(Ammo.grey, w.Path("Game Canvas/Ammo/Icons/Icon 9").GetComponent<Image>()!.Color);
        Assert.Equal(Ammo.green, w.Path("Game Canvas/Ammo/Icons/Icon 0").GetComponent<Image>()!.Color);
        w.Driver.HoldPointer(false, ScreenCentre);
        w.Frame();
        Assert.False(FingerInput.isTouching);
    }

    [Theory]
    [MemberData(nameof(GunNumbers))]
    public void The_first_press_sends_the_falling_gun_up_in_the_very_next_physics_step(int number)
    {
        // One physics step per frame.
        var w = new World(frameDelta: 0.02);
        w.StartRun(number);
        // The gun must already be falling, or the upward speed below could be left over from the
        // opening kick. 200 frames of 0.02 allow four seconds for it.
        Assert.True(w.Driver.RunUntil(() => w.FirstBody.Velocity.Y < -1f, 200), "the opening kick never wore off");
        var y = w.FirstCopy.Position.Y;

        w.Driver.HoldPointer(true, ScreenCentre);
        var steps = w.Loop.StepCount;
        w.Frame();

        // Confirms that exactly one physics step ran, so the rise belongs to the step right after
        // the press.
        Assert.Equal(steps + 1, w.Loop.StepCount);
        Assert.True(w.FirstBody.Velocity.Y > 4f, $"vy {w.FirstBody.Velocity.Y}");
        Assert.True(w.FirstCopy.Position.Y > y);
    }

    [Fact]
    public void A_vertical_shot_shows_a_banner_and_an_empty_trigger_flashes_the_glow_and_the_warning()
    {
        var w = new World();
        var gun = w.StartRun(0);
        w.Driver.HoldFire(true);
        w.Frame();
        w.Driver.HoldFire(false);
        // Waits out the recoil time of the first shot, so that the next press can fire.
        w.Seconds(gun.GetComponent<Gun>()!.recoilTime + 0.05);
        foreach (var copy in gun.Children)
        {
            var body = copy.GetComponent<Rigidbody2D>()!;
            // Both copies are set one degree from upright and stopped from turning, so whichever
            // is in view still stands vertical when the shot goes off.
            body.MoveRotation(1f);
            body.AngularVelocity = 0;
        }

        w.Driver.HoldFire(true);
        w.Frame();
        w.Driver.HoldFire(false);
        w.Frames(2);
        // Any of the banners may be the one used, so it is enough that one of them plays and has
        // its child switched on.
        Assert.Contains(w.Path("Game Canvas/Vertical Shot").Children, b => b.GetComponent<Animator>()!.IsPlaying("VerticalShot") && b.GetChild(0).ActiveSelf);

        // The pistol's load is 22: the shot that leaves 7 (a third of the load) turns the gauge red.
        Assert.Equal(22, Ammo.fullAmmo);
        // 8 is still above a third of 22, about 7.3, so it is the next shot that crosses the
        // limit.
        GameState.SetAmmo(8);
        w.Seconds(0.3);
        w.Driver.HoldFire(true);
        w.Frame();
        w.Driver.HoldFire(false);
        Assert.Equal(7, Gun.ammo);
        Assert.True(w.Path("Game Canvas/Ammo/Warning").ActiveSelf);

        GameState.SetAmmo(1);
        w.Seconds(0.3);
        w.Driver.HoldFire(true);
        // The trigger is held over several frames this time, and the empty click must still sound
        // only once.
        w.Seconds(0.1);
        Assert.True(w.Path("Game Canvas/Screen Glow").GetComponent<Animator>()!.IsPlaying("ScreenDangerGlow"));
        Assert.Equal(1, w.Audio.Played.Count(p => p.Sound == "empty_click"));
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_run_ending_at_height_200_or_more_shows_the_reward_and_claim_hands_over_to_the_death_screen()
    {
        var w = new World();
        var gun = w.StartRun(0);
        w.Frames(2);
        Wallet.AddCoins(7);
        // Lifts both copies, and the camera with them, past height 200 without playing the climb;
        // moving only one would leave the gun far from the view.
        foreach (var copy in gun.Children) copy.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(copy.Position.X, 205));
        w.Camera.Position = new Vector3(0, 206, -1);

        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 10), "the gun never died");
        Assert.True(w.RewardScreen.ActiveSelf);
        Assert.False(w.DeathScreen.ActiveSelf);
        w.Frames(2);
        Assert.Equal("7", w.Path("Game Canvas/Reward Screen/Panel/Earned/Value").GetComponent<Text>()!.Value);
        // The bonus for these 7 coins is eight times as much, 7 * 8 = 56.
        Assert.Equal("56", w.Path("Game Canvas/Reward Screen/Panel/Bonus/Value").GetComponent<Text>()!.Value);

        Assert.True(w.Driver.Click("Game Canvas/Reward Screen/Panel/Claim"));
        w.Frame();
        Assert.True(w.DeathScreen.ActiveSelf);
        Assert.True(w.Path("Coin Canvas/Coins").GetComponent<Animator>()!.IsPlaying("CoinBlast"));
        w.Seconds(0.6);
        Assert.False(w.RewardScreen.ActiveSelf);
        Assert.Equal(Color.Black, w.DeathScreen.GetComponent<Image>()!.Color);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void The_best_score_line_appears_ten_points_before_the_best_and_fades_away_once_the_gun_has_passed_it()
    {
        var store = new Engine.Storage.MemoryPreferenceStore();
        // With a stored best of 14 the line is due at 14 - 10 = 4, the score used in the loop
        // below.
        store.SetInt(StoredKeys.HighScore, 14);
        var w = new World(seed: 2, store: store);
        w.StartRun(0);
        var player = FirePolicy.Attentive();
        Node? line = null;
        var passed = false;
        // passed is set only once the line has been found, so the line is not null where its end
        // is tested.
        for (var frame = 0; frame < 60 * 60 && !w.RunOver && !(passed && line!.IsDestroyed); frame++)
        {
            w.Driver.HoldFire(player.WantsFire(w.Game.Run));
            // The score reads the height the camera had when the frame began.
            var scoreSeen = w.CurrentScore;
            w.Frame();
            // The search stops at the first find and the reference is kept, so the line's
            // destruction can still be seen after it has left the scene.
            line ??= w.Scene.Roots.FirstOrDefault(r => r.Name == "HighscoreLine");
            if (line is null) Assert.True(scoreSeen < 4, $"no line by score {scoreSeen}");
            else if (!line.IsDestroyed && w.FirstCopy.Position.Y > line.Position.Y + 1) passed = true;
        }

        Assert.NotNull(line);
        Assert.Equal(0f, line.Position.X);
        Assert.True(passed, $"the gun never rose past the line at {line.Position.Y} (score {w.CurrentScore})");
        Assert.True(line.IsDestroyed, "the line outlived its fade");
        Assert.Empty(w.Problems);
    }

    /// <summary>
    /// Expects the muzzle poses taken before the frame in which the projectile was placed; poses
    /// read after it would already include the gun's movement.
    /// </summary>
    private static void AssertFiredFromTheCopyInView(World w, Node projectile, Node marker, IReadOnlyDictionary<Node, (Vector3 Position, float Rotation)> muzzles)
    {
        Assert.Equal("BulletPlace", marker.Tag);
        Assert.True(marker.ActiveSelf);
        var muzzle = muzzles[marker];
        // Single throws unless just one other muzzle is left, so this also requires the gun to
        // have two copies.
        var other = muzzles.Single(m => m.Key != marker).Value;
        var camera = w.Camera.Position.X;
        // The marker hands over once it has left the view, so while the gun straddles an edge both muzzles may be just
        // outside; but a shot never leaves from the far copy while the other copy's muzzle is well inside the view.
        Assert.True(MathF.Abs(muzzle.Position.X - camera) < 3.9f, $"fired from {marker} at x {muzzle.Position.X}");
        Assert.False(MathF.Abs(other.Position.X - camera) < 2f && MathF.Abs(muzzle.Position.X - camera) > 2.9f,
            $"fired from {marker} at x {muzzle.Position.X} while the other muzzle was at {other.Position.X}");
        // Position and rotation are compared to a few decimals, which leaves room for rounding but
        // not for a physics step's movement.
        Assert.Equal(muzzle.Position.X, projectile.Position.X, 3);
        Assert.Equal(muzzle.Position.Y, projectile.Position.Y, 3);
        Assert.Equal(muzzle.Rotation, projectile.Rotation, 2);
    }
}
