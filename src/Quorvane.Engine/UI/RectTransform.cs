using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// The rectangle of a UI node inside its parent's rectangle. Canvas space is in canvas units with y up, the
/// origin at the canvas's bottom-left corner; a rectangle's own local space has its origin at its pivot.
/// The size is "relative to the anchors": (AnchorMax − AnchorMin) · parent size + SizeDelta, so equal anchors give
/// a fixed size of SizeDelta and anchors (0,0)–(1,1) with SizeDelta (0,0) fill the parent. The pivot sits at the
/// anchor point (the anchor box lerped by the pivot) plus <see cref="AnchoredPosition"/>, which is the node's
/// local position, so position tracks of animations move UI nodes in the same terms. The node's scale (button
/// pulses) and rotation apply about the pivot. Rectangles are computed on demand, so a handler sees current values.
/// </summary>
public sealed class RectTransform : Component
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    /// <summary>The anchor box's lower-left corner as fractions of the parent (0..1).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    /// <summary>The anchor box's upper-right corner as fractions of the parent (0..1).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f);

    /// <summary>The point of the rectangle that is placed, scaled and rotated about, as fractions of its size (0..1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f);

    /// <summary>Size added to the anchor box's size, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100);

    /// <summary>The pivot's offset from the anchor point in canvas units: the node's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get => Node is null ? default : new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y);
        set
        {
            var node = Node ?? throw new InvalidOperationException("Add the RectTransform to a node before placing it.");
            var p = node.LocalPosition;
            if (p.X == value.X && p.Y == value.Y) return;
            node.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The canvas this rectangle is drawn on (the nearest one above or on its node), or null.</summary>
    public Canvas? Canvas => Node?.GetComponentInParent<Canvas>();

    /// <summary>The current size in canvas units (SizeDelta when outside every canvas).</summary>
    public Vector2 Size => Node is not null && UiLayout.TryPlace(Node, out var p) ? p.Size : SizeDelta;

    /// <summary>The rectangle in its own local space, relative to the pivot, in canvas units.</summary>
    public UiRect Rect => Node is not null && UiLayout.TryPlace(Node, out var p) ? p.LocalRect : new UiRect(-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);

    /// <summary>The bounding box in canvas units (y up) as of now; empty outside every canvas.</summary>
    public UiRect GetCanvasRect() => Node is not null && UiLayout.TryPlace(Node, out var p) ? p.Bounds(p.ToCanvas) : default;

    /// <summary>The bounding box in screen pixels (y down) as of now; empty outside every canvas.</summary>
    public UiRect GetScreenRect() => Node is not null && UiLayout.TryPlace(Node, out var p) ? p.Bounds(p.ToScreen) : default;

    /// <summary>Maps a screen point into this rectangle's local space (origin at the pivot, canvas units, y up).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        return Node is not null && UiLayout.TryScreenToLocal(Node, screen, out local);
    }

    /// <summary>Moves the node under a new parent as its last child, keeping its pivot's place on the canvas and its size (a scaled new parent still scales it).</summary>
    public void SetParentKeepingPlace(Node parent)
    {
        var node = Node ?? throw new InvalidOperationException("The RectTransform is not on a node.");
        if (!UiLayout.TryPlace(node, out var before))
        {
            node.SetParent(parent);
            return;
        }
        node.SetParent(parent);
        if (!UiLayout.TryPlace(node, out var after) || !UiLayout.TryPlace(parent, out var parentPlace)
            || !Matrix3x2.Invert(parentPlace.ToCanvas, out var toParent)) return;
        var moved = Vector2.Transform(Vector2.Zero, before.ToCanvas) - Vector2.Transform(Vector2.Zero, after.ToCanvas);
        AnchoredPosition += Vector2.TransformNormal(moved, toParent);
        SizeDelta += before.Size - after.Size;
    }

    /// <summary>Set by a layout group: point anchors at the parent's top-left corner, a size and a position.</summary>
    internal void Drive(Vector2 anchoredPosition, Vector2 size)
    {
        var topLeft = new Vector2(0, 1);
        if (AnchorMin != topLeft) AnchorMin = topLeft;
        if (AnchorMax != topLeft) AnchorMax = topLeft;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }
}
