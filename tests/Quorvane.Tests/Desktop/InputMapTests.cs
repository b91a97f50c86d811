using Quorvane.App.Desktop;
using Raylib_cs;

namespace Quorvane.Tests.Desktop;

public sealed class InputMapTests
{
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
        Assert.Equal(expected, InputMap.ForKey(key, altHeld).ToString());

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, "Fire")]
    [InlineData(GamepadButton.RightFaceRight, "Back")]
    [InlineData(GamepadButton.MiddleRight, "Pause")]
    [InlineData(GamepadButton.RightFaceUp, "None")]
    [InlineData(GamepadButton.MiddleLeft, "None")]
    public void Gamepad_A_fires_B_goes_back_Start_pauses(GamepadButton button, string expected) =>
        Assert.Equal(expected, InputMap.ForGamepad(button).ToString());
}
