using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>How a text is fitted to its box and whether its letters get a rim.</summary>
internal readonly record struct TextStyle(TextFit Fit, Color Outline, float OutlineWidth)
{
    /// <summary>Drawn as laid out, no rim.</summary>
    public static TextStyle Plain => default;

    /// <summary>True when a rim is drawn.</summary>
    public bool HasOutline => Outline.A > 0 && OutlineWidth > 0.25f;
}
