using System.Numerics;

namespace Quorvane.App.Hosting;

/// <summary>The input an input script gives one frame, merged with the device's by the frame loop.</summary>
internal readonly record struct ScriptedInput(
    bool FireHeld, bool FireTap, bool PointerHeld, bool PointerTap, Vector2? Pointer, bool Back, bool Pause, bool FocusLost);
