/*
 * Checks the gun's shots, recoil, empty trigger, boosters, pause and creation, one frame at a
 * time. Each test builds a GunFixture, usually settles it, then drives the gun by touch, by the
 * fire key or by setting its statics. Results are read from the bodies, the static ammo and flags,
 * the preference store and the recorded sounds and pulses. Since Gun keeps its state in statics,
 * the load and flags belong to whichever gun was created last.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Run;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because they
/// share the gun's statics.
/// </summary>
[Collection("Game statics")]
public class GunTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The upward kick shrinks with the distance from 180 degrees, divided by 180: 90 and 270 both
    /// give 0.5, and 179.9 gives 0.1 / 180 = 0.0005556. The spin changes sign at exactly 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(90f, 0.5f, 1f)]
    [InlineData(179.9f, 0.0005556f, 1f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, 0.5f, -1f)]
    public void A_shot_stops_the_gun_then_kicks_it_up_pushes_it_along_its_up_axis_and_spins_it_towards_180(float angle, float vertical, float spinSign)
    {
        var f = new GunFixture(angle: angle);
        f.Settle();
        // A falling, drifting start speed that would show up in the result if the shot added to it
        // instead of replacing it.
        f.Right.Velocity = new Vector2(3, -7);
        f.Left.Velocity = new Vector2(3, -7);
        GameState.SetTouching(true);
        f.Driver.Frame();

        var z = angle * MathF.PI / 180f;
        var up = new Vector2(-MathF.Sin(z), MathF.Cos(z));
        // At 90 degrees up is (-1, 0), so the sum is (0, 5) + (-2.5, 0), and one step of it gives
        // a velocity of (-0.05, 0.1).
        var expected = (new Vector2(0, GunFixture.Power * vertical) + up * (GunFixture.Power * 0.25f)) * Step;
        foreach (var body in new[] { f.Right, f.Left })
        {
            Assert.Equal(expected.X, body.Velocity.X, 3);
            Assert.Equal(expected.Y, body.Velocity.Y, 3);
            Assert.Equal(spinSign * GunFixture.Spin, body.AngularVelocity, 1);
        }
        Assert.Equal(9, Gun.ammo);
        Assert.Equal(1, f.Store.GetInt("ShootTimes"));
        Assert.Contains(f.Audio.Played, p => p.Sound == "shot_bullet");
    }

    /// <summary>
    /// The limit is inclusive and works on both sides of zero: 2.5 and 357.5 count, 3 and 357 do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(359f, true)]
    [InlineData(2.5f, true)]
    [InlineData(357.5f, true)]
    [InlineData(3f, false)]
    [InlineData(357f, false)]
    public void A_shot_within_two_and_a_half_degrees_of_upright_counts_as_vertical_but_never_the_first(float angle, bool vertical)
    {
        var f = new GunFixture();
        f.Settle();
        f.TurnTo(angle);
        GameState.SetTouching(true);
        f.Driver.Frame();
        Assert.Equal(0, f.Store.GetInt("VerticalShots"));
        GameState.SetTouching(false);
        // Twice the recoil time, so the next touch can fire; the first shot also spun the copies,
        // so they are stopped and turned back to the angle under test.
        f.Driver.Seconds(0.2);
        f.StopBodies();
        f.TurnTo(angle);
        GameState.SetTouching(true);
        f.Driver.Frame();
        Assert.Equal(vertical ? 1 : 0, f.Store.GetInt("VerticalShots"));
        Assert.Equal(2, f.Store.GetInt("ShootTimes"));
    }

    [Fact]
    public void Holding_the_trigger_fires_once_per_recoil_until_empty_and_counts_the_shot_that_empties()
    {
        var f = new GunFixture(fullAmmo: 3);
        f.Settle();
        GameState.SetTouching(true);
        var shotSteps = new List<long>();
        var last = Gun.ammo;
        // Forty frames far outlast three shots five steps apart, so the rest of the loop holds the
        // trigger on an empty gun and shows that nothing more is counted.
        for (var frame = 0; frame < 40; frame++)
        {
            f.Driver.Frame();
            if (Gun.ammo != last) shotSteps.Add(f.Driver.Loop.StepCount);
            last = Gun.ammo;
        }
        Assert.Equal(0, Gun.ammo);
        // 0.1 s of recoil is five steps, counted in steps: the next shot goes in the step the wait ends, whatever the frame rate.
        Assert.Equal([5L, 5L], shotSteps.Zip(shotSteps.Skip(1), (a, b) => b - a));
        Assert.Equal(3, f.Store.GetInt("ShootTimes"));
        // The last shot is in both counters: it is the third of ShootTimes and the single
        // RunOutAmmo.
        Assert.Equal(1, f.Store.GetInt("RunOutAmmo"));
    }

    [Fact]
    public void An_empty_gun_held_still_shakes_on_every_step_and_vibrates_only_for_the_touch()
    {
        var f = new GunFixture(fullAmmo: 1);
        // Set after construction, because the fixture's reset turns vibration off.
        GameState.SetVibration(1);
        f.Settle();
        GameState.SetTouching(true);
        f.Driver.Frame();
        f.Driver.Frames(5);
        Assert.Equal(0, Gun.ammo);
        var buzzesAfterTouch = f.Vibration.Pulses.Count;
        // The frame that spends the only round and the five empty frames after it make six pulses;
        // holding the key instead adds none.
        Assert.Equal(6, buzzesAfterTouch);

        GameState.SetTouching(false);
        f.Driver.HoldFire(true);
        f.Driver.Frames(4);
        Assert.Equal(buzzesAfterTouch, f.Vibration.Pulses.Count);
    }

    /// <summary>Steps of 0.02 s the trigger is held empty, and the clicks heard: one at the press, then one per repeat.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(50, 3)]
    public void An_empty_trigger_held_clicks_at_the_press_and_then_at_a_calm_repeat_not_on_every_step(int steps, int clicks)
    {
        // The cases fit clicks at steps 1, 21 and 41, a repeat of 20 steps or 0.4 s: 20 steps
        // still give one click, 21 give two and 50 give three.
        var f = new GunFixture(fullAmmo: 0);
        f.Settle();
        f.Driver.HoldFire(true);
        f.Driver.Frames(steps);
        Assert.Equal(clicks, f.Audio.Played.Count(p => p.Sound == "empty_click"));
    }

    [Fact]
    public void Every_new_press_of_an_empty_trigger_clicks_at_once_and_fire_key_and_finger_together_click_once()
    {
        var f = new GunFixture(fullAmmo: 0);
        f.Settle();
        for (var press = 0; press < 3; press++)
        {
            f.Driver.HoldFire(true);
            // Three frames are far below the 20-step repeat, so each click heard here comes from a
            // new press.
            f.Driver.Frames(3);
            f.Driver.HoldFire(false);
            f.Driver.Frames(2);
        }
        Assert.Equal(3, f.Audio.Played.Count(p => p.Sound == "empty_click"));

        GameState.SetTouching(true);
        f.Driver.HoldFire(true);
        f.Driver.Frames(5);
        Assert.Equal(4, f.Audio.Played.Count(p => p.Sound == "empty_click"));
    }

    [Fact]
    public void A_booster_kicks_on_the_next_step_even_during_recoil_and_a_refill_fills_up()
    {
        var f = new GunFixture(fullAmmo: 5);
        f.Settle();
        GameState.SetTouching(true);
        f.Driver.Frame();
        // The trigger is released so that the following frame can only show the booster, not
        // another shot.
        GameState.SetTouching(false);
        f.StopBodies();
        f.Right.Velocity = new Vector2(0, -4);
        Gun.speedUp = true;
        Gun.reload = true;
        f.Driver.Frame();
        Assert.True(Gun.recoil);
        Assert.False(Gun.speedUp);
        // The booster replaces the fall of -4 rather than adding to it: 10 * 0.02 leaves 0.2
        // upwards.
        Assert.Equal(GunFixture.Power * Step, f.Right.Velocity.Y, 3);
        Assert.Equal(5, Gun.ammo);
        Assert.False(Gun.reload);
    }

    [Fact]
    public void Pause_freezes_both_bodies_and_resume_lets_them_move()
    {
        // Gravity is what moves the bodies here, so a resumed gun visibly falls while a paused one
        // keeps its exact height.
        var f = new GunFixture(gravity: new Vector2(0, -9.81f));
        f.Driver.Frame();
        Gun.Pause();
        var y = f.Right.Position.Y;
        f.Driver.Frames(10);
        Assert.Equal(y, f.Right.Position.Y);
        Assert.False(f.Left.Simulated);
        Gun.Resume();
        f.Driver.Frames(10);
        Assert.NotEqual(y, f.Right.Position.Y);
    }

    [Fact]
    public void Creation_resets_the_gun_statics_but_keeps_a_pending_booster()
    {
        GunFixture.ResetStatics();
        Gun.speedUp = true;
        Gun.firstShot = false;
        Gun.recoil = true;
        Gun.reload = true;
        // The fixture must skip its own reset, or it would clear the values just set and hide what
        // creation does; no frame is run either.
        var f = new GunFixture(fullAmmo: 7, resetStatics: false);
        Assert.Equal(7, Gun.ammo);
        Assert.Equal(7, Ammo.fullAmmo);
        Assert.Same(f.Right, Gun.gunRight);
        Assert.Same(f.Left, Gun.gunLeft);
        Assert.True(Gun.firstShot);
        Assert.False(Gun.recoil);
        Assert.False(Gun.reload);
        Assert.True(Gun.speedUp);
    }
}
