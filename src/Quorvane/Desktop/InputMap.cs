using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>The desktop's keys and gamepad buttons and what each means to the game.</summary>
internal static class InputMap
{
    /// <summary>The gamepad read (the first one plugged in).</summary>
    public const int Gamepad = 0;

    /// <summary>The keys the fire action is held with.</summary>
    public static readonly KeyboardKey[] FireKeys = [KeyboardKey.Space];

    /// <summary>The action of a key press; Alt+Enter toggles full screen instead of being Enter.</summary>
    public static GameAction ForKey(KeyboardKey key, bool altHeld) => key switch
    {
        KeyboardKey.Space => GameAction.Fire,
        KeyboardKey.Escape => GameAction.Back,
        KeyboardKey.F11 => GameAction.ToggleFullscreen,
        KeyboardKey.Enter or KeyboardKey.KpEnter => altHeld ? GameAction.ToggleFullscreen : GameAction.Enter,
        KeyboardKey.Backspace => GameAction.Backspace,
        _ => GameAction.None,
    };

    /// <summary>The action of a gamepad button: A fires, B is back, Start pauses.</summary>
    public static GameAction ForGamepad(GamepadButton button) => button switch
    {
        // raylib names buttons by position: the bottom face button is A, the right one B.
        GamepadButton.RightFaceDown => GameAction.Fire,
        GamepadButton.RightFaceRight => GameAction.Back,
        GamepadButton.MiddleRight => GameAction.Pause,
        _ => GameAction.None,
    };
}
