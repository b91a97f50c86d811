using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// One thing for the backend to draw, in screen pixels (y down): <see cref="Rect"/> is the unrotated rectangle,
/// to be turned by <see cref="Rotation"/> about its centre. Sizes (font, corner radius) are already in pixels and
/// the colour already carries a button's pressed or disabled tint.
/// </summary>
public readonly record struct UiDrawable
{
    /// <summary>Image or text.</summary>
    public UiDrawableKind Kind { get; init; }

    /// <summary>The sort order of the canvas (or nested canvas) the widget is drawn on: the drawables come in this order.</summary>
    public int LayerSort { get; init; }

    /// <summary>The node the widget sits on.</summary>
    public Node? Node { get; init; }

    /// <summary>The unrotated rectangle in screen pixels.</summary>
    public UiRect Rect { get; init; }

    /// <summary>Degrees counter-clockwise as seen on screen, about the rectangle's centre.</summary>
    public float Rotation { get; init; }

    /// <summary>The final colour (tint of the sprite, the fill, or the text colour).</summary>
    public Color Color { get; init; }

    /// <summary>The sprite of an image, or null for a plain fill.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>Corner radius of a plain fill in pixels.</summary>
    public float CornerRadius { get; init; }

    /// <summary>The text of a text drawable.</summary>
    public string? Text { get; init; }

    /// <summary>Letter height in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Where the text sits in the rectangle.</summary>
    public Alignment Alignment { get; init; }

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; init; }

    /// <summary>Bold face.</summary>
    public bool Bold { get; init; }

    /// <summary>What a line wider than the rectangle does.</summary>
    public TextFit Fit { get; init; }

    /// <summary>The colour of the rim around the letters (transparent for none).</summary>
    public Color Outline { get; init; }

    /// <summary>The rim's thickness in pixels.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>The text belongs to the focused text input: draw a caret after it.</summary>
    public bool ShowCaret { get; init; }

    /// <summary>Whether <see cref="Clip"/> applies.</summary>
    public bool HasClip { get; init; }

    /// <summary>Only the part inside this screen rectangle is drawn (from the masks above the widget).</summary>
    public UiRect Clip { get; init; }
}
