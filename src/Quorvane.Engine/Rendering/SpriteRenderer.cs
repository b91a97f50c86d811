using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Rendering;

/// <summary>Draws a sprite at its node's world transform, tinted, in sorting order.</summary>
public sealed class SpriteRenderer : Component, Animation.IColored, Animation.ISpriteTarget
{
    /// <summary>The sprite, or null to draw nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint multiplied with the art.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw on top; equal orders draw in tree order.</summary>
    public int Order { get; set; }

    /// <summary>Mirrors the sprite horizontally.</summary>
    public bool FlipX { get; set; }

    /// <summary>Draw size in world units; zero means the sprite's own size.</summary>
    public System.Numerics.Vector2 Size { get; set; }

    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;
}
