using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// Lays out the active children of its node in a row (horizontal) or a column (vertical) inside its rectangle, minus the
/// padding, with spacing between them. Along the row each child gets a slot of its own size; with the row's force-expand
/// flag the free space is shared out evenly among the slots. A child takes its slot's size when the row's control flag is
/// set, otherwise it keeps its size and is aligned in its slot; with both set the children share the row equally.
/// Across the row the slot is the padded size with the cross force-expand flag, otherwise the child's own size; the cross
/// control flag makes the child fill it. The row and each child are placed by ChildAlignment. The group drives its
/// children's anchors (top-left), sizes and positions while it is enabled.
/// </summary>
public abstract class LayoutGroup : Component
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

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

    /// <summary>Shares free width out among the slots (a horizontal row) or makes slots as wide as the padded rectangle (a column).</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>Shares free height out among the slots (a column) or makes slots as high as the padded rectangle (a row).</summary>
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

    private protected abstract bool Vertical { get; }

    /// <inheritdoc />
    protected internal override void OnBecameRunning() => Scene!.GetSystem<UiSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnBecameIdle() => Scene?.FindSystem<UiSystem>()?.Unregister(this);

    /// <summary>Places the children for a rectangle of the given size.</summary>
    internal void Apply(Vector2 size)
    {
        var v = Vertical;
        // Work in "along" and "across" terms, both measured from the top-left corner.
        var expandAlong = v ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandAcross = v ? ChildForceExpandWidth : ChildForceExpandHeight;
        var controlAlong = v ? ControlChildHeight : ControlChildWidth;
        var controlAcross = v ? ControlChildWidth : ControlChildHeight;
        var alignAlong = v ? ChildAlignment.FromTop() : ChildAlignment.Horizontal();
        var alignAcross = v ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        var startAlong = v ? PaddingTop : PaddingLeft;
        var startAcross = v ? PaddingLeft : PaddingTop;
        var innerAlong = v ? size.Y - PaddingTop - PaddingBottom : size.X - PaddingLeft - PaddingRight;
        var innerAcross = v ? size.X - PaddingLeft - PaddingRight : size.Y - PaddingTop - PaddingBottom;
        // A size the group both sets and shares out starts from zero, or the last layout's size would feed the next.
        var fromZero = controlAlong && expandAlong;

        var children = Node.Children;
        var count = 0;
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rt)) continue;
            count++;
            total += fromZero ? 0f : Along(UiLayout.SizeIn(rt, size), v);
        }
        if (count == 0) return;
        var required = total + Spacing * (count - 1);
        var slotExtra = expandAlong && innerAlong > required ? (innerAlong - required) / count : 0f;
        // With no free space to share the row itself is aligned; an overflowing row spills by the same rule.
        var at = startAlong + (slotExtra > 0 ? 0 : (innerAlong - required) * alignAlong);
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rt)) continue;
            var own = UiLayout.SizeIn(rt, size);
            var ownAlong = Along(own, v);
            var ownAcross = Along(own, !v);
            var slot = (fromZero ? 0f : ownAlong) + slotExtra;
            var along = controlAlong ? slot : ownAlong;
            var slotAcross = expandAcross ? innerAcross : ownAcross;
            var across = controlAcross ? slotAcross : ownAcross;
            var alongPos = at + (slot - along) * alignAlong;
            var acrossPos = startAcross + (innerAcross - across) * alignAcross;
            var (left, top, width, height) = v ? (acrossPos, alongPos, across, along) : (alongPos, acrossPos, along, across);
            var pivot = rt.Pivot;
            // Anchored to the parent's top-left corner: x grows right, y grows up, so lower places have negative y.
            rt.Drive(new Vector2(left + pivot.X * width, -(top + (1 - pivot.Y) * height)), new Vector2(width, height));
            at += slot + Spacing;
        }
    }

    private static float Along(Vector2 size, bool vertical) => vertical ? size.Y : size.X;

    private static bool Takes(Node child, out RectTransform rt)
    {
        rt = null!;
        if (!child.ActiveSelf || child.IsDestroyed) return false;
        if (child.GetComponent<RectTransform>() is not { } r) return false;
        rt = r;
        return true;
    }
}
