using System.Numerics;

namespace Quorvane.Art;

/// <summary>
/// What the game needs to place one sprite: its size in world units and, for guns, the muzzle and shell-ejection
/// points in world units from the sprite's centre (x to the right, y up).
/// </summary>
public sealed record SpriteInfo(
    string Name, float Width, float Height, Vector2? Muzzle = null, Vector2? Ejection = null, bool Tint = false, float Slice = 0)
{
    /// <summary>The pixel size at <paramref name="pixelsPerUnit"/>, rounded up, never below 1 × 1.</summary>
    public (int Width, int Height) PixelSize(float pixelsPerUnit) => SvgRasterizer.PixelSize(Width, Height, pixelsPerUnit);
}
