/*
 * Checks InputMap's lookups: a key to a game action, a stored name to the fire key, and a gamepad
 * button to an action. Actions are compared by their ToString names, so renaming one breaks these
 * cases. FireKeyNamed and ForKey must agree: Escape, Enter, Backspace and F11 already mean
 * something to ForKey, so they are refused as fire keys.
 */
using Quorvane.App.Desktop;
using Raylib_cs;

namespace Quorvane.Tests.Desktop;

public sealed class InputMapTests
{
    /// <summary>
    /// Both Enter keys need their own rows, since Raylib reports the keypad's as a separate key.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, false, "Fire")]
    [InlineData(KeyboardKey.Escape, false, "Back")]
    [InlineData(KeyboardKey.F11, false, "ToggleFullscreen")]
    [InlineData(KeyboardKey.Enter, true, "ToggleFullscreen")]
    [InlineData(KeyboardKey.KpEnter, true, "ToggleFullscreen")]
    [InlineData(KeyboardKey.Enter, false, "Enter")]
    [InlineData(KeyboardKey.KpEnter, false, "Enter")]
    [InlineData(KeyboardKey.Backspace, false, "Backspace")]
    // Alt alone changes only Enter.
    [InlineData(KeyboardKey.Space, true, "Fire")]
    [InlineData(KeyboardKey.Escape, true, "Back")]
    [InlineData(KeyboardKey.A, false, "None")]
    [InlineData(KeyboardKey.P, false, "None")]
    public void Keys_mean_game_actions(KeyboardKey key, bool altHeld, string expected) =>
        Assert.Equal(expected, InputMap.ForKey(key, altHeld, InputMap.DefaultFireKey).ToString());

    /// <summary>
    /// Fire follows the parameter alone: with F bound, Space has no action left, while Escape keeps
    /// its fixed one.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.F, "Fire")]
    [InlineData(KeyboardKey.Space, "None")]
    [InlineData(KeyboardKey.Escape, "Back")]
    public void A_rebound_fire_key_fires_and_Space_is_then_just_a_key(KeyboardKey key, string expected) =>
        Assert.Equal(expected, InputMap.ForKey(key, altHeld: false, fireKey: KeyboardKey.F).ToString());

    /// <summary>
    /// Names must match in exact case, and numbers are refused although .NET's enum parsing accepts
    /// them: "70" is the value of F in Raylib, yet must give Space. "Null" is a real member of the
    /// enum but no key to press, so it falls back as well.
    /// </summary>
    [Theory]
    [InlineData("Space", KeyboardKey.Space)]
    [InlineData("F", KeyboardKey.F)]
    [InlineData("Up", KeyboardKey.Up)]
    [InlineData("LeftShift", KeyboardKey.LeftShift)]
    // Names with a meaning of their own, or none at all, keep the default.
    [InlineData("Escape", KeyboardKey.Space)]
    [InlineData("Enter", KeyboardKey.Space)]
    [InlineData("Backspace", KeyboardKey.Space)]
    [InlineData("F11", KeyboardKey.Space)]
    [InlineData("Null", KeyboardKey.Space)]
    [InlineData("", KeyboardKey.Space)]
    [InlineData("space", KeyboardKey.Space)]
    [InlineData("Banana", KeyboardKey.Space)]
    [InlineData("32", KeyboardKey.Space)]
    [InlineData("70", KeyboardKey.Space)]
    public void A_stored_fire_key_name_maps_to_its_key_or_to_Space(string name, KeyboardKey expected) =>
        Assert.Equal(expected, InputMap.FireKeyNamed(name));

    /// <summary>
    /// Raylib names face buttons by position, so A is RightFaceDown and B is RightFaceRight.
    /// Buttons without a meaning give None.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, "Fire")]
    [InlineData(GamepadButton.RightFaceRight, "Back")]
    [InlineData(GamepadButton.MiddleRight, "Pause")]
    [InlineData(GamepadButton.RightFaceUp, "None")]
    [InlineData(GamepadButton.MiddleLeft, "None")]
    public void Gamepad_A_fires_B_goes_back_Start_pauses(GamepadButton button, string expected) =>
        Assert.Equal(expected, InputMap.ForGamepad(button).ToString());
}
