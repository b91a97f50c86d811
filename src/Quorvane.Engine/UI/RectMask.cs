using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>Clips the drawing and hit testing of its node's descendants to the node's rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;
}
