using Quorvane.Engine.Animation;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>Fills its node's rectangle with a sprite tinted by the colour, or with a plain (optionally rounded) colour when there is no sprite.</summary>
public sealed class Image : Graphic, ISpriteTarget
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    /// <summary>The picture, or null for a plain fill.</summary>
    public Sprite? Sprite { get; set; }

    /// <inheritdoc />
    /// <remarks>On by default: an image usually is something to press or something that blocks presses.</remarks>
    public override bool RaycastTarget { get; set; } = true;

    /// <summary>Shrinks the drawn sprite to keep its width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of the plain fill in canvas units; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }
}
