using System.Diagnostics;
using System.Numerics;
using Quorvane.Engine.Vibration;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>Vibration on the desktop: a rumble of the gamepad when one is plugged in, otherwise a slight jolt of the game view.</summary>
internal sealed class DesktopVibration : IVibration
{
    private const float JoltPixels = 3f;
    private long _joltEnds;

    /// <inheritdoc />
    public void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0) return;
        if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(InputMap.Gamepad))
        {
            Raylib.SetGamepadVibration(InputMap.Gamepad, 0.6f, 0.6f, milliseconds / 1000f);
            return;
        }
        _joltEnds = Stopwatch.GetTimestamp() + milliseconds * Stopwatch.Frequency / 1000;
    }

    /// <summary>How far to shift the view this frame: a small shake while a jolt lasts, zero otherwise.</summary>
    public Vector2 JoltOffset()
    {
        var left = _joltEnds - Stopwatch.GetTimestamp();
        if (left <= 0) return Vector2.Zero;
        // Alternate sides every few milliseconds so the view shakes rather than slides.
        var side = (left * 1000 / Stopwatch.Frequency / 16 % 2) == 0 ? 1f : -1f;
        return new Vector2(side * JoltPixels, 0);
    }
}
