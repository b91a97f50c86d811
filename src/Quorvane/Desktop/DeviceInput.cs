using System.Numerics;

namespace Quorvane.App.Desktop;

/// <summary>One frame of desktop input, already mapped to the game's actions and game-view pixels.</summary>
internal readonly record struct DeviceInput(
    bool FireHeld,
    bool FireTapped,
    bool PointerHeld,
    bool PointerTapped,
    Vector2 Pointer,
    bool Back,
    bool Pause,
    bool FocusLost,
    string Typed,
    bool Backspace,
    bool Enter,
    bool ToggleFullscreen,
    string PressedKey);
