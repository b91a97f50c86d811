using System.Numerics;
using System.Text;
using Quorvane.App.Hosting;
using Quorvane.Engine.Loop;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// Reads keyboard, mouse, touch and gamepad from raylib once per frame. Key presses come from raylib's key queue,
/// so a press and release inside one frame still counts; held states come from the keys' current state.
/// </summary>
internal sealed class DesktopInput
{
    private readonly PointerTracker _pointer = new();
    private readonly StringBuilder _typed = new();
    private bool _wasFocused = true;
    private string _fireKeyName = "";
    private KeyboardKey _fireKey = InputMap.DefaultFireKey;

    /// <summary>Polls the devices for this frame; <paramref name="fireKeyName"/> is the game's choice of fire key.</summary>
    public DeviceInput Poll(Viewport view, string fireKeyName)
    {
        // Parsed only when the choice changes, not every frame.
        if (!ReferenceEquals(fireKeyName, _fireKeyName))
        {
            _fireKeyName = fireKeyName;
            _fireKey = InputMap.FireKeyNamed(fireKeyName);
        }
        var pressedKey = "";
        bool fireTapped = false, back = false, pause = false, enter = false, backspace = false, toggle = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // The queue holds every key that went down since the last frame, in order, even if it is up again.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (pressedKey.Length == 0) pressedKey = ((KeyboardKey)key).ToString();
            switch (InputMap.ForKey((KeyboardKey)key, alt, _fireKey))
            {
                case GameAction.Fire: fireTapped = true; break;
                case GameAction.Back: back = true; break;
                case GameAction.Enter: enter = true; break;
                case GameAction.Backspace: backspace = true; break;
                case GameAction.ToggleFullscreen: toggle = true; break;
            }
        }
        backspace = backspace || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        bool fireHeld = Raylib.IsKeyDown(_fireKey);

        if (Raylib.IsGamepadAvailable(InputMap.Gamepad))
        {
            foreach (var button in GamepadButtons)
            {
                var action = InputMap.ForGamepad(button);
                if (action == GameAction.Fire && Raylib.IsGamepadButtonDown(InputMap.Gamepad, button)) fireHeld = true;
                if (!Raylib.IsGamepadButtonPressed(InputMap.Gamepad, button)) continue;
                if (action == GameAction.Fire) fireTapped = true;
                else if (action == GameAction.Back) back = true;
                else if (action == GameAction.Pause) pause = true;
            }
        }

        var touching = Raylib.GetTouchPointCount() > 0;
        var pointerDown = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var pointerTapped = _pointer.Update(pointerDown, pointerPressed, window, view);

        bool focused = Raylib.IsWindowFocused();
        var focusLost = _wasFocused && !focused;
        _wasFocused = focused;

        return new DeviceInput(fireHeld, fireTapped, _pointer.Held, pointerTapped, _pointer.Position, back, pause, focusLost,
            ReadTyped(), backspace, enter, toggle, pressedKey);
    }

    /// <summary>Hands the device input, with any scripted input on top, to the game.</summary>
    public static void Apply(InputState input, in DeviceInput device, in ScriptedInput script)
    {
        var pointer = script.Pointer ?? device.Pointer;
        input.Set(
            fireHeld: device.FireHeld || script.FireHeld,
            pointerHeld: device.PointerHeld || script.PointerHeld,
            pointer: pointer,
            backPressed: device.Back || script.Back,
            pausePressed: device.Pause || script.Pause,
            focusLost: device.FocusLost || script.FocusLost,
            typedText: device.Typed,
            backspacePressed: device.Backspace,
            enterPressed: device.Enter,
            firePressedExtra: device.FireTapped || script.FireTap,
            pointerPressedExtra: device.PointerTapped || script.PointerTap,
            pressedKey: device.PressedKey);
    }

    private static readonly GamepadButton[] GamepadButtons =
        [GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight];

    private string ReadTyped()
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        }
        return _typed.Length == 0 ? "" : _typed.ToString();
    }
}
