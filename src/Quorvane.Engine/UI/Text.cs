namespace Quorvane.Engine.UI;

/// <summary>A line or block of text drawn in its node's rectangle.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 48;

    /// <summary>Where the text sits in the rectangle.</summary>
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>What a line wider than the rectangle does when <see cref="Wrap"/> is off.</summary>
    public TextFit Fit { get; set; }

    /// <summary>A rim drawn around every letter, so light text reads on a light sky; transparent for none.</summary>
    public Quorvane.Engine.Rendering.Color Outline { get; set; } = Quorvane.Engine.Rendering.Color.Clear;

    /// <summary>The rim's thickness as a share of the letter height.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    /// <inheritdoc />
    /// <remarks>Off by default: a score or label drawn over the run's touch area must not swallow the presses meant for it.</remarks>
    public override bool RaycastTarget { get; set; }
}
