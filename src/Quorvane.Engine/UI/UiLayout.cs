using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>The rectangle maths: a node's placement from its top canvas down, applying layout groups on the way.</summary>
internal static class UiLayout
{
    private static readonly Vector2 Half = new(0.5f);

    /// <summary>The placement of a top canvas: the whole canvas, origin at its bottom-left corner.</summary>
    public static Placement Root(Canvas canvas)
    {
        var fit = canvas.ComputeFit();
        return new Placement(Matrix3x2.Identity, fit.Size, Vector2.Zero, canvas, fit.ToScreen);
    }

    /// <summary>
    /// The placement of a node inside its parent's. The size is (anchorMax − anchorMin) · parent size + size delta;
    /// the pivot sits at the anchor point (the anchor box lerped by the pivot) plus the anchored position.
    /// A node without a rectangle fills its parent.
    /// </summary>
    public static Placement Child(in Placement parent, Node node, float extraScale = 1f)
    {
        var rt = node.GetComponent<RectTransform>();
        var anchorMin = rt?.AnchorMin ?? Vector2.Zero;
        var anchorMax = rt?.AnchorMax ?? Vector2.One;
        var pivot = rt?.Pivot ?? Half;
        var sizeDelta = rt?.SizeDelta ?? Vector2.Zero;
        var local = node.LocalPosition;
        var parentMin = parent.LocalMin;
        var boxMin = parentMin + anchorMin * parent.Size;
        var boxMax = parentMin + anchorMax * parent.Size;
        var size = boxMax - boxMin + sizeDelta;
        var position = boxMin + (boxMax - boxMin) * pivot + new Vector2(local.X, local.Y);
        var matrix = Matrix3x2.CreateScale(node.LocalScale * extraScale)
            * Matrix3x2.CreateRotation(node.LocalRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(position);
        return new Placement(matrix * parent.ToCanvas, size, pivot, parent.Root, matrix * parent.ToScreen);
    }

    /// <summary>The size a rectangle has inside a parent of the given size.</summary>
    public static Vector2 SizeIn(RectTransform rt, Vector2 parentSize) => (rt.AnchorMax - rt.AnchorMin) * parentSize + rt.SizeDelta;

    /// <summary>The current placement of any node under a canvas, computed now; false outside every canvas.</summary>
    public static bool TryPlace(Node node, out Placement placement)
    {
        if (node.Parent is null || !TryPlace(node.Parent, out var parent))
        {
            if (node.GetComponent<Canvas>() is { } canvas)
            {
                placement = Root(canvas);
                return true;
            }
            placement = default;
            return false;
        }
        // A handler may have added entries or resized the row this frame; the group places them before we read.
        ApplyGroup(node.Parent, parent.Size);
        placement = Child(parent, node);
        return true;
    }

    /// <summary>Runs the node's layout group, if it has a running one, for the node's current size.</summary>
    public static void ApplyGroup(Node node, Vector2 size)
    {
        if (node.GetComponent<LayoutGroup>() is { IsRunning: true } group) group.Apply(size);
    }

    /// <summary>Maps a screen point into a node's local space (origin at its pivot, canvas units, y up).</summary>
    public static bool TryScreenToLocal(Node node, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryPlace(node, out var p) || !Matrix3x2.Invert(p.ToScreen, out var inverse)) return false;
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>The bounding box of one node's rectangle in another node's local space.</summary>
    public static bool TryBoundsIn(Node target, Node space, out UiRect bounds)
    {
        bounds = default;
        if (!TryPlace(target, out var t) || !TryPlace(space, out var s) || !Matrix3x2.Invert(s.ToCanvas, out var inverse)) return false;
        bounds = t.Bounds(t.ToCanvas * inverse);
        return true;
    }
}
