using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>A rectangle on a UI node that reports overlaps with other UI triggers through <see cref="ITriggerHandler"/>, like a trigger collider in UI space.</summary>
/// <remarks>The rectangle is axis-aligned, centred on the node's position, Size × LossyScale large (rotation is ignored), unless the UI layer supplies rectangles through <see cref="UiTriggerSystem.RectangleSource"/>.</remarks>
public sealed class UiTrigger : Collider2D
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    /// <summary>Width and height in the node's own (scaled) space.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    internal UiTriggerSystem? System { get; private set; }

    internal int Id { get; set; }

    internal int Index { get; set; } = -1;

    /// <inheritdoc />
    protected internal override void OnBecameRunning()
    {
        System = Scene!.GetSystem<UiTriggerSystem>();
        System.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnBecameIdle() => System?.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        System = null;
        Id = 0;
        Index = -1;
    }
}
