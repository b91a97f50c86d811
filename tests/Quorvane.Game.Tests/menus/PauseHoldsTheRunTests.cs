/*
 * Crosses four ways to pause with four kinds of input to the run, sixteen cases in all, and checks
 * that none of them moves or frees the gun. Each case starts a run, pauses it, records the gun,
 * camera and ammo, sends the input and compares after three seconds. It then resumes and fires, to
 * show that the freeze ends as usual. The gun is reached through static state, so the session is
 * reset before each case.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content;

namespace Quorvane.Game.Tests.Menus;

/// <summary>The shipped scene played headless: while the pause menu shows, nothing the player does to the run reaches the gun.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PauseHoldsTheRunTests
{
    public PauseHoldsTheRunTests() => GameState.ResetSession();

    public enum PauseBy
    {
        BackKey,
        PauseKey,
        FocusLoss,
        PauseButton,
    }

    public enum Input
    {
        FireKeyTap,
        FireKeyHeld,
        TapOnTheRun,
        PointerHeldOnTheRun,
    }

    /// <summary>
    /// Built from the enums, so a new member is picked up here by itself, but it also needs its own
    /// case in the matching switch.
    /// </summary>
    public static TheoryData<PauseBy, Input> Cases()
    {
        var cases = new TheoryData<PauseBy, Input>();
        foreach (var pause in Enum.GetValues<PauseBy>())
        {
            foreach (var input in Enum.GetValues<Input>()) cases.Add(pause, input);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void While_the_pause_menu_shows_the_fire_key_and_taps_leave_the_gun_frozen(PauseBy pause, Input input)
    {
        var w = MenuStart.StartedRun();
        w.Seconds(0.3);
        Pause(w, pause);
        var body = Body();
        Assert.False(body.Simulated);
        var at = body.Position;
        var view = w.Camera.Position;
        var ammo = Gun.ammo;

        // A point on the run well away from the pause menu's buttons.
        var onTheRun = new Vector2(540, 1700);
        switch (input)
        {
            case Input.FireKeyTap: w.Driver.TapFire(); break;
            case Input.FireKeyHeld: w.Driver.HoldFire(true); break;
            case Input.TapOnTheRun: w.Driver.TapPointer(onTheRun); break;
            case Input.PointerHeldOnTheRun: w.Driver.HoldPointer(true, onTheRun); break;
        }
        w.Frame();
        // Longer than the one-second wait that follows a resume, so a delayed release of the gun
        // would show as well.
        w.Seconds(3);

        Assert.True(PauseMenu(w).IsLive, "the pause menu went away");
        Assert.False(body.Simulated, "the gun was freed behind the pause menu");
        Assert.False(Coroutines.gun!.GetComponent<Gun>()!.Enabled);
        Assert.Equal(at, body.Position);
        Assert.Equal(view, w.Camera.Position);
        Assert.Equal(ammo, Gun.ammo);
        Assert.False(w.RunOver);

        // Resumed, the release wait is cut short by the next press of the fire key, as ever.
        w.Driver.HoldFire(false);
        w.Driver.HoldPointer(false, onTheRun);
        // Runs a frame with fire key and pointer up, so that the tap on the fire key below is a
        // new press even after the held cases.
        w.Frame();
        MenuStart.Tap(w, w.Path("Game Canvas/Pause Menu/Panel/Resume"));
        // Shorter than the one-second wait, so the gun is still frozen and only the fire key can
        // free it.
        w.Seconds(0.2);
        Assert.False(body.Simulated);
        w.Driver.TapFire();
        w.Frame();
        Assert.True(body.Simulated);
        Assert.True(Coroutines.gun!.GetComponent<Gun>()!.Enabled);
        Assert.Empty(w.Problems);
    }

    private static void Pause(World w, PauseBy pause)
    {
        switch (pause)
        {
            case PauseBy.BackKey: w.Driver.PressBack(); w.Frame(); break;
            case PauseBy.PauseKey: w.Driver.PressPause(); w.Frame(); break;
            case PauseBy.FocusLoss: w.Driver.LoseFocus(); w.Frame(); break;
            case PauseBy.PauseButton: MenuStart.Tap(w, w.Path("Game Canvas/Pause Button")); break;
        }
        // Stops a case whose pause failed here, before its input is tried on a run that is still
        // going.
        Assert.True(PauseMenu(w).IsLive, "the run did not pause");
    }

    private static Node PauseMenu(World w) => w.Path("Game Canvas/Pause Menu");

    private static Rigidbody2D Body() => Coroutines.gun!.GetChild(0).GetComponent<Rigidbody2D>()!;
}
