using System.Numerics;

namespace Quorvane.Engine.Loop;

/// <summary>The input of one frame: the fire key, the back key, the pause key and the pointer, already mapped from the device.</summary>
public sealed class InputState
{
    /// <summary>The fire key (Space, gamepad A) is held.</summary>
    public bool FireHeld { get; private set; }

    /// <summary>The fire key went down this frame.</summary>
    public bool FirePressed { get; private set; }

    /// <summary>The back key (Escape, gamepad B) went down this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The pause key (gamepad Start) went down this frame.</summary>
    public bool PausePressed { get; private set; }

    /// <summary>The pointer (left button or touch) is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The pointer in screen pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The window lost focus this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>Text typed this frame, for text inputs.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Backspace was pressed this frame (or repeated).</summary>
    public bool BackspacePressed { get; private set; }

    /// <summary>Enter was pressed this frame.</summary>
    public bool EnterPressed { get; private set; }

    /// <summary>The default fire key.</summary>
    public const string DefaultFireKey = "Space";

    /// <summary>The name of the key that fires, as the backend names its keys ("Space", "F", "Up"); set by the game's settings, read by the backend.</summary>
    /// <remarks>Mouse, touch and the gamepad fire whatever key this names.</remarks>
    public string FireKey { get; set; } = DefaultFireKey;

    /// <summary>The name of a key that went down this frame (the first one), for binding keys; empty when none did.</summary>
    public string PressedKey { get; private set; } = "";

    /// <summary>Sets this frame's input from held states; presses and releases are derived from the previous frame.</summary>
    public void Set(bool fireHeld, bool pointerHeld, Vector2 pointer, bool backPressed = false, bool pausePressed = false,
        bool focusLost = false, string typedText = "", bool backspacePressed = false, bool enterPressed = false,
        bool firePressedExtra = false, bool pointerPressedExtra = false, string pressedKey = "")
    {
        // A press and release inside one frame still counts as a press ("extra" flags come from the device's queue).
        FirePressed = (fireHeld && !FireHeld) || firePressedExtra;
        PointerPressed = (pointerHeld && !PointerHeld) || pointerPressedExtra;
        PointerReleased = (!pointerHeld && PointerHeld) || (pointerPressedExtra && !pointerHeld);
        FireHeld = fireHeld;
        PointerHeld = pointerHeld;
        PointerPosition = pointer;
        BackPressed = backPressed;
        PausePressed = pausePressed;
        FocusLost = focusLost;
        TypedText = typedText;
        BackspacePressed = backspacePressed;
        EnterPressed = enterPressed;
        PressedKey = pressedKey;
    }

    /// <summary>Clears the one-frame events, keeping held states (called after a frame has seen them).</summary>
    public void ClearEvents()
    {
        FirePressed = PointerPressed = PointerReleased = BackPressed = PausePressed = FocusLost = false;
        BackspacePressed = EnterPressed = false;
        TypedText = PressedKey = "";
    }
}
