using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// Lays out the active children of its node left to right inside its rectangle, minus the padding, with spacing
/// between them. Each child gets a slot of its own width; with ChildForceExpandWidth the free width is shared out
/// evenly among the slots. A child takes its slot's width when ControlChildWidth is set, otherwise it keeps its width
/// and is aligned in its slot; with both set the children share the padded width equally. Vertically the slot is the padded height with ChildForceExpandHeight, otherwise the
/// child's height; ControlChildHeight makes the child fill it. The row and each child are placed by ChildAlignment.
/// The group drives its children's anchors (top-left), sizes and positions while it is enabled.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    /// <summary>Space between neighbouring children, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Free space at the left edge.</summary>
    public float PaddingLeft { get; set; }

    /// <summary>Free space at the right edge.</summary>
    public float PaddingRight { get; set; }

    /// <summary>Free space at the top edge.</summary>
    public float PaddingTop { get; set; }

    /// <summary>Free space at the bottom edge.</summary>
    public float PaddingBottom { get; set; }

    /// <summary>Where the row and each child sit in the free space.</summary>
    public Alignment ChildAlignment { get; set; } = Alignment.TopLeft;

    /// <summary>Shares the free width out among the children's slots.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>Makes each slot as high as the padded rectangle.</summary>
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Sets each child's width to its slot's width.</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Sets each child's height to its slot's height.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Both <see cref="ControlChildWidth"/> and <see cref="ControlChildHeight"/>; reads true only when both are on.</summary>
    public bool ControlChildSize
    {
        get => ControlChildWidth && ControlChildHeight;
        set => ControlChildWidth = ControlChildHeight = value;
    }

    /// <summary>Places the children for a rectangle of the given size.</summary>
    internal void Apply(Vector2 size)
    {
        var children = Node.Children;
        var count = 0;
        var totalWidth = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rt)) continue;
            count++;
            totalWidth += BaseWidth(rt, size);
        }
        if (count == 0) return;
        var innerWidth = size.X - PaddingLeft - PaddingRight;
        var innerHeight = size.Y - PaddingTop - PaddingBottom;
        var required = totalWidth + Spacing * (count - 1);
        var slotExtra = ChildForceExpandWidth && innerWidth > required ? (innerWidth - required) / count : 0f;
        var alignX = ChildAlignment.Horizontal();
        var alignFromTop = ChildAlignment.FromTop();
        // With no free width to share the row itself is aligned; an overflowing row spills by the same rule.
        var x = PaddingLeft + (slotExtra > 0 ? 0 : (innerWidth - required) * alignX);
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rt)) continue;
            var own = UiLayout.SizeIn(rt, size);
            var slotWidth = BaseWidth(rt, size) + slotExtra;
            var width = ControlChildWidth ? slotWidth : own.X;
            var slotHeight = ChildForceExpandHeight ? innerHeight : own.Y;
            var height = ControlChildHeight ? slotHeight : own.Y;
            var left = x + (slotWidth - width) * alignX;
            var top = PaddingTop + (innerHeight - height) * alignFromTop;
            var pivot = rt.Pivot;
            // Anchored to the parent's top-left corner: x grows right, y grows up, so rows go down in negative y.
            rt.Drive(new Vector2(left + pivot.X * width, -(top + (1 - pivot.Y) * height)), new Vector2(width, height));
            x += slotWidth + Spacing;
        }
    }

    // A width the group both sets and shares out starts from zero, or the last layout's width would feed the next.
    private float BaseWidth(RectTransform rt, Vector2 size) =>
        ControlChildWidth && ChildForceExpandWidth ? 0f : UiLayout.SizeIn(rt, size).X;

    private static bool Takes(Node child, out RectTransform rt)
    {
        rt = null!;
        if (!child.ActiveSelf || child.IsDestroyed) return false;
        if (child.GetComponent<RectTransform>() is not { } r) return false;
        rt = r;
        return true;
    }
}
