using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Animation;

/// <summary>A component showing a sprite that sprite tracks may swap (image widgets).</summary>
public interface ISpriteTarget
{
    /// <summary>The sprite shown, or null for none.</summary>
    Sprite? Sprite { get; set; }
}
