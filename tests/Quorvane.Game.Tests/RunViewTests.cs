using System.Globalization;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests;

/// <summary>The read-only view of a run follows a real run of the shipped scene: the menu, the shots, the climb, the death and the end screens.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunViewTests
{
    [Fact]
    public void On_the_menu_no_run_is_in_progress_and_play_is_on_show()
    {
        var w = new World(store: QuorvaneGameTests.Named());
        w.Seconds(0.5);
        var run = w.Game.Run;

        Assert.Equal(RunScreen.Menu, run.Screen);
        Assert.False(run.InProgress);
        Assert.False(run.IsOver);
        Assert.Equal((0, 0f, 0f), (run.FullAmmunition, run.GunAngle, run.GunHeight));
        var play = run.Button(RunButton.Play);
        Assert.Equal("Play", play.Name);
        Assert.True(play.OnShow);
        Assert.False(run.Button(RunButton.Continue).OnShow);
        Assert.Null(run.MissingLandmark);
    }

    [Fact]
    public void A_fresh_save_shows_the_name_entry_over_the_menu()
    {
        var w = new World();
        w.Seconds(0.5);

        Assert.Equal(RunScreen.NameEntry, w.Game.Run.Screen);
        Assert.True(w.Game.Run.Button(RunButton.NameConfirm).OnShow);
    }

    [Fact]
    public void A_shot_spends_ammunition_and_the_gun_s_angle_and_height_are_the_first_copy_s()
    {
        var w = new World(store: QuorvaneGameTests.Named());
        var run = w.Game.Run;
        w.Game.StartRun();
        w.Seconds(1);
        Assert.Equal(RunScreen.Run, run.Screen);
        // The pistol is the carousel's first gun.
        Assert.Equal((22, 22), (run.FullAmmunition, run.Ammunition));

        w.Driver.HoldFire(true);
        for (var i = 0; i < 60 && run.Ammunition == 22; i++) w.Frame();
        w.Driver.HoldFire(false);

        Assert.True(run.Ammunition < 22, "no shot was fired");
        Assert.Equal(Gun.ammo, run.Ammunition);
        var firstCopy = Coroutines.gun!.GetChild(0);
        Assert.Equal(firstCopy.Rotation, run.GunAngle);
        Assert.Equal(firstCopy.Position.Y, run.GunHeight);
        // A shot spins the gun: the spin is the first copy's body's, and the signed angle the same lean as the angle.
        w.Frames(3);
        var spin = firstCopy.GetComponent<Quorvane.Engine.Physics.Rigidbody2D>()!.AngularVelocity;
        Assert.NotEqual(0f, spin);
        Assert.Equal(spin, run.GunSpin);
        Assert.Equal(firstCopy.Rotation > 180f ? firstCopy.Rotation - 360f : firstCopy.Rotation, run.SignedGunAngle);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(270f, -90f)]
    [InlineData(359f, -1f)]
    public void The_signed_angle_takes_a_lean_past_half_a_turn_as_the_other_way(float angle, float signed) =>
        Assert.Equal(signed, Gun.SignedAngle(angle), 3);

    [Fact]
    public void The_score_is_what_the_run_s_counter_shows_as_the_run_climbs()
    {
        var w = new World(store: QuorvaneGameTests.Named());
        var run = w.Game.Run;
        w.Game.StartRun();
        w.Seconds(1);
        for (var i = 0; i < 60 * 20 && run.Score < 5 && !run.IsOver; i++)
        {
            w.Driver.HoldFire(run.Ammunition > 0 && MathF.Abs(run.SignedGunAngle) <= 25f);
            w.Frame();
        }
        w.Driver.HoldFire(false);
        var reached = run.Score;
        // The counter shows the view's height as the frame begins, before the camera follows the gun again.
        w.Frame();

        Assert.True(reached >= 5, $"the run only reached {reached}");
        Assert.Equal(reached.ToString(CultureInfo.InvariantCulture), w.Path("Game Canvas/Score").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_gun_left_to_fall_dies_the_run_is_over_and_the_death_screen_offers_continue()
    {
        var w = new World(store: QuorvaneGameTests.Named());
        var run = w.Game.Run;
        var coinsBefore = w.Store.GetInt(StoredKeys.Coins);
        w.Game.StartRun();
        w.Seconds(1);

        for (var i = 0; i < 60 * 30 && !run.IsOver; i++) w.Frame();
        Assert.True(run.IsOver, "the gun never died");
        for (var i = 0; i < 60 * 10 && run.Screen != RunScreen.Death; i++) w.Frame();

        Assert.Equal(RunScreen.Death, run.Screen);
        Assert.True(w.DeathScreen.IsLive);
        var continueButton = run.Button(RunButton.Continue);
        Assert.Equal("Continue", continueButton.Name);
        Assert.True(continueButton.OnShow);
        // The coins the falling gun met on its way down, as the wallet stored them.
        Assert.Equal(w.Store.GetInt(StoredKeys.Coins) - coinsBefore, run.CoinsThisRun);
    }
}
