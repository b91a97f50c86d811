using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Animation;

/// <summary>A component with a colour that colour and alpha tracks may drive (image and text widgets).</summary>
public interface IColored
{
    /// <summary>The tint applied to what the component draws.</summary>
    Color Color { get; set; }
}
