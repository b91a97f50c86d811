using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Rendering;

/// <summary>An orthographic 2D camera: it shows the world around its node, OrthographicSize units above and below.</summary>
public sealed class Camera : Component, Physics.ICameraView
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    /// <summary>Half the visible height in world units.</summary>
    [Content.ContentRange(0, AboveMin = true)]
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>A sideways jolt of the drawn view only (screen shake): the camera's node, and what rides it, stay where the run put them.</summary>
    public Vector2 ShakeOffset { get; set; }

    private Vector2 _stepFrom;
    private Vector2 _stepTo;
    private long _movedInStep = -1;

    /// <summary>Notes that the last physics step moved the camera's node from one place to another (the follow), so the
    /// view can be drawn in between, as bodies are, instead of jumping once a step at a high refresh rate.</summary>
    public void MovedByStep(Vector2 from, Vector2 to)
    {
        _stepFrom = from;
        _stepTo = to;
        _movedInStep = Scene?.Routines.Step ?? -1;
    }

    /// <summary>Where the view is drawn from, <paramref name="alpha"/> of the way from the last step to the next: between
    /// the two places of the last step's move when that step moved it, else where the node is; plus the shake.</summary>
    public Vector2 DrawnCentre(Vector2 nodePosition, float alpha)
    {
        var moved = _movedInStep >= 0 && Scene?.Routines.Step == _movedInStep && Vector2.DistanceSquared(nodePosition, _stepTo) < 1e-8f;
        return (moved ? Vector2.Lerp(_stepFrom, _stepTo, Math.Clamp(alpha, 0f, 1f)) : nodePosition) + ShakeOffset;
    }

    /// <summary>The colour behind the world.</summary>
    public Color BackgroundColor { get; set; } = new(135, 206, 235);

    /// <summary>The screen size in pixels (the game view, not the window).</summary>
    public Vector2 ScreenSize => Scene?.Services.App?.ScreenSize ?? new Vector2(1080, 1920);

    /// <summary>Half the visible width in world units for the current screen shape.</summary>
    public float HalfWidth => ScreenSize.Y <= 0 ? 0 : OrthographicSize * ScreenSize.X / ScreenSize.Y;

    /// <summary>Maps a screen pixel (origin top left, y down) to a world point.</summary>
    public Vector2 WorldFromScreen(Vector2 pixel)
    {
        var size = ScreenSize;
        var centre = new Vector2(Node.Position.X, Node.Position.Y) + ShakeOffset;
        var unitsPerPixel = size.Y <= 0 ? 0 : OrthographicSize * 2f / size.Y;
        return new Vector2(centre.X + (pixel.X - size.X / 2f) * unitsPerPixel, centre.Y - (pixel.Y - size.Y / 2f) * unitsPerPixel);
    }

    /// <summary>Maps a world point to a screen pixel.</summary>
    public Vector2 ScreenFromWorld(Vector2 world)
    {
        var size = ScreenSize;
        var centre = new Vector2(Node.Position.X, Node.Position.Y) + ShakeOffset;
        var pixelsPerUnit = OrthographicSize <= 0 ? 0 : size.Y / (OrthographicSize * 2f);
        return new Vector2(size.X / 2f + (world.X - centre.X) * pixelsPerUnit, size.Y / 2f - (world.Y - centre.Y) * pixelsPerUnit);
    }
}
