using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>A widget with a colour, so animation colour tracks and game code can tint it.</summary>
public interface IGraphic
{
    /// <summary>The widget's colour (for an image the tint of its sprite or the fill).</summary>
    Color Color { get; set; }
}
