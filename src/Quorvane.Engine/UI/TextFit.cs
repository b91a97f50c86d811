namespace Quorvane.Engine.UI;

/// <summary>What a text that does not wrap does when it is wider than its rectangle.</summary>
public enum TextFit
{
    /// <summary>Drawn whole, past the rectangle's edges (the mask above it may cut it).</summary>
    Overflow,

    /// <summary>Drawn smaller until it fits: counters whose digits must all show.</summary>
    Shrink,

    /// <summary>Cut at the last letter that fits with "…" after it: names and other texts of any length.</summary>
    Ellipsis,
}
