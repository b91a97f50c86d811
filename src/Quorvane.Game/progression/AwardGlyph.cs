using Quorvane.Engine.Rendering;

namespace Quorvane.Game.Progression;

/// <summary>What marks an earned medal as its group's: the glyph drawn on it and the glyph's tint.</summary>
public sealed class AwardGlyph
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
