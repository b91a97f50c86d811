/*
 * Checks how Coroutines records the gun, resumes it after a pause and reloads the scene. Tests
 * start from Frozen, then ask for a named coroutine and step the driver to just before and just
 * after its delay. A resume request opens a wait that ends by time, by a new fire press or by
 * ResumeClick; without that wait, neither press nor click frees the gun.
 */
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Run;

[Collection("Game statics")]
public class RunControlTests
{
    /// <summary>
    /// Pausing takes two parts, the disabled Gun component and the bodies out of simulation, and a
    /// resume has to undo both. SpawnGun comes after the fixture because it records the gun that
    /// already exists.
    /// </summary>
    private static (GunFixture f, Coroutines control) Frozen()
    {
        var f = new GunFixture();
        var camera = f.Driver.Scene.Add(new Node("Main Camera"));
        var control = camera.AddComponent<Coroutines>();
        Coroutines.SpawnGun();
        f.Driver.Frame();
        f.Gun.Enabled = false;
        Gun.Pause();
        return (f, control);
    }

    [Fact]
    public void SpawnGun_records_the_active_gun_and_a_destroyed_gun_counts_as_absent()
    {
        var (f, _) = Frozen();
        Assert.Same(f.GunNode, Coroutines.gun);
        f.Driver.Scene.Destroy(f.GunNode);
        f.Driver.Frame();
        Assert.False(Coroutines.gun.Exists());
        // With the gun gone, a fire press must pass through a frame without throwing.
        f.Driver.TapFire();
        f.Driver.Frame();
    }

    [Fact]
    public void The_delayed_resume_frees_the_gun_after_one_second()
    {
        var (f, control) = Frozen();
        control.EnableCoroutine("EnableGunPhysics");
        // 0.9 s and then 1.1 s in total bracket the one-second delay.
        f.Driver.Seconds(0.9);
        Assert.False(f.Right.Simulated);
        f.Driver.Seconds(0.2);
        Assert.True(f.Right.Simulated);
        Assert.True(f.Gun.Enabled);
    }

    [Fact]
    public void A_space_press_during_the_delayed_resume_resumes_at_once_and_cancels_it_but_holding_space_does_not()
    {
        var (f, control) = Frozen();
        // Paused, with no resume asked for: a press does nothing.
        f.Driver.TapFire();
        f.Driver.Frame();
        Assert.False(f.Right.Simulated);

        control.EnableCoroutine("EnableGunPhysics");
        f.Driver.HoldFire(true);
        f.Driver.Frame();
        f.Driver.Frame();
        // The press frame resumes; the frames held afterwards change nothing more.
        Assert.True(f.Right.Simulated);

        // Freeze again while the key stays held: a hold is not a press.
        f.Gun.Enabled = false;
        Gun.Pause();
        control.EnableCoroutine("EnableGunPhysics");
        // Thirty frames are 0.6 s, less than the delay, so a resume here could only come from the
        // held key.
        f.Driver.Frames(30);
        Assert.False(f.Right.Simulated);
        f.Driver.HoldFire(false);
        f.Driver.Frame();
        f.Driver.TapFire();
        f.Driver.Frame();
        Assert.True(f.Right.Simulated);

        Gun.Pause();
        f.Gun.Enabled = false;
        // Longer than the one-second delay, so a timed resume that the press had failed to cancel
        // would have freed the gun by now.
        f.Driver.Seconds(1.2);
        Assert.False(f.Right.Simulated);
    }

    [Fact]
    public void ResumeClick_resumes_a_gun_waiting_after_a_resume_and_does_nothing_to_a_paused_or_running_one()
    {
        var (f, control) = Frozen();
        control.ResumeClick();
        Assert.False(f.Right.Simulated);
        Assert.False(f.Gun.Enabled);

        control.EnableCoroutine("EnableGunPhysics");
        control.ResumeClick();
        Assert.True(f.Right.Simulated);
        Assert.True(f.Gun.Enabled);
        // The earlier click used up the wait, so disabling the gun again leaves the second click
        // nothing to resume.
        f.Gun.Enabled = false;
        control.ResumeClick();
        Assert.False(f.Gun.Enabled);
    }

    [Fact]
    public void RestartScene_reloads_the_scene_half_a_second_later()
    {
        var (f, control) = Frozen();
        var before = f.Driver.Scene;
        control.EnableCoroutine("RestartScene");
        // 0.45 s and then 0.55 s bracket the half-second delay; a reload shows as a different
        // scene object.
        f.Driver.Seconds(0.45);
        Assert.Same(before, f.Driver.Scene);
        f.Driver.Seconds(0.1);
        Assert.NotSame(before, f.Driver.Scene);
    }
}
