namespace Quorvane.Engine.UI;

/// <summary>A line or block of text drawn in its node's rectangle.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Letter height in canvas units.</summary>
    [Content.ContentRange(0, AboveMin = true)]
    public float FontSize { get; set; } = 48;

    /// <summary>Where the text sits in the rectangle.</summary>
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Bold face.</summary>
    public bool Bold { get; set; }

    /// <inheritdoc />
    /// <remarks>Off by default: a score or label drawn over the run's touch area must not swallow the presses meant for it.</remarks>
    public override bool RaycastTarget { get; set; }
}
