using System.Numerics;

namespace Quorvane.App.Desktop;

/// <summary>
/// Turns the mouse (or first touch) in window pixels into the game's pointer in game-view pixels. A press that
/// starts on a black bar is not the game's: it is ignored until the button is let go. A press that starts on the
/// view stays held when the pointer drags onto a bar, so a drag is never cut short.
/// </summary>
internal sealed class PointerTracker
{
    private bool _ignoring;

    /// <summary>Whether the game sees the pointer held.</summary>
    public bool Held { get; private set; }

    /// <summary>The pointer in game-view pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Reads this frame's device state; returns true when the game should see a press this frame even though the button is already up again (a click shorter than a frame).</summary>
    public bool Update(bool deviceDown, bool pressedThisFrame, Vector2 window, Viewport view)
    {
        Position = view.ToView(window);
        var startsInView = view.Contains(window);
        if (!deviceDown)
        {
            _ignoring = false;
            var quickClick = !Held && pressedThisFrame && startsInView;
            Held = false;
            return quickClick;
        }
        if (!Held && !_ignoring)
        {
            // The press begins now: it is the game's only if it begins on the view.
            if (startsInView) Held = true;
            else _ignoring = true;
        }
        return false;
    }
}
