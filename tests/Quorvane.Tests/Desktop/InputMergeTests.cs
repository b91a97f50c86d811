/*
 * Checks how DesktopInput.Apply merges one frame's DeviceInput and ScriptedInput into the
 * InputState the game reads. Held flags tell that something is down now, while pressed flags are
 * events that ClearEvents wipes between frames. A press is reported only when fire was not already
 * held, so successive frames must go into the same InputState.
 */
using System.Numerics;
using Quorvane.App.Desktop;
using Quorvane.App.Hosting;
using Quorvane.Engine.Loop;

namespace Quorvane.Tests.Desktop;

public sealed class InputMergeTests
{
    /// <summary>
    /// The pointer is away from zero so that a test can tell the device's position from a default
    /// one.
    /// </summary>
    private static readonly DeviceInput Idle = new(false, false, false, false, new Vector2(5, 6), false, false, false, "", false, false, false, "");
    private static readonly ScriptedInput NoScript = default;

    [Fact]
    public void A_key_pressed_and_released_inside_one_frame_still_reaches_the_game_as_a_press()
    {
        var input = new InputState();

        // Tapped without held stands for a key that went down and up between two frames; reading
        // only the held state would lose it.
        DesktopInput.Apply(input, Idle with { FireTapped = true }, NoScript);

        Assert.True(input.FirePressed);
        Assert.False(input.FireHeld);
    }

    [Fact]
    public void Held_fire_is_a_press_once_and_then_held()
    {
        var input = new InputState();
        var held = Idle with { FireHeld = true };

        DesktopInput.Apply(input, held, NoScript);
        Assert.True(input.FirePressed);
        // Drops the first frame's press, so the last check speaks of the second Apply alone.
        input.ClearEvents();
        DesktopInput.Apply(input, held, NoScript);

        Assert.True(input.FireHeld);
        Assert.False(input.FirePressed);
    }

    [Fact]
    public void Scripted_input_adds_to_the_devices_and_its_pointer_wins()
    {
        var input = new InputState();
        var script = new ScriptedInput(FireHeld: true, FireTap: false, PointerHeld: true, PointerTap: false, Pointer: new Vector2(270, 480),
            Back: true, Pause: false, FocusLost: true);

        // Pause and the text come only from the devices, Back and the lost focus only from the
        // script, so a false on one side must not cancel a true on the other. For the pointer,
        // (270, 480) replaces (5, 6).
        DesktopInput.Apply(input, Idle with { Pause = true, Typed = "ab" }, script);

        Assert.True(input.FireHeld);
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(270, 480), input.PointerPosition);
        Assert.True(input.BackPressed);
        Assert.True(input.PausePressed);
        Assert.True(input.FocusLost);
        Assert.Equal("ab", input.TypedText);
    }

    [Fact]
    public void Without_a_script_the_device_pointer_is_used()
    {
        var input = new InputState();

        DesktopInput.Apply(input, Idle with { PointerHeld = true }, NoScript);

        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(5, 6), input.PointerPosition);
    }
}
