using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>The desktop's keys and gamepad buttons and what each means to the game.</summary>
internal static class InputMap
{
    /// <summary>The gamepad read (the first one plugged in).</summary>
    public const int Gamepad = 0;

    /// <summary>The key that fires unless the player has chosen another.</summary>
    public const KeyboardKey DefaultFireKey = KeyboardKey.Space;

    /// <summary>The key a name of the game's settings means; the default fire key for a name raylib does not know or one
    /// that already has a meaning (a hand-edited store cannot take the back key away).</summary>
    public static KeyboardKey FireKeyNamed(string name) =>
        // A name, never a number: Enum.TryParse takes "70" for F.
        name.Length > 0 && char.IsAsciiLetter(name[0])
            && Enum.TryParse<KeyboardKey>(name, ignoreCase: false, out var key) && key != KeyboardKey.Null
            && Enum.IsDefined(key) && ForKey(key, altHeld: false, DefaultFireKey) is GameAction.None or GameAction.Fire
            ? key
            : DefaultFireKey;

    /// <summary>The action of a key press; Alt+Enter toggles full screen instead of being Enter.</summary>
    public static GameAction ForKey(KeyboardKey key, bool altHeld, KeyboardKey fireKey) => key switch
    {
        _ when key == fireKey => GameAction.Fire,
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
