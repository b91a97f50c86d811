using Quorvane.Engine.Animation;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>A drawn widget on a UI node (image or text): a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component, IGraphic, IColored
{
    /// <inheritdoc />
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this widget; a hit goes to the nearest button, press area, scroll view or text input at or above it.</summary>
    public abstract bool RaycastTarget { get; set; }
}
