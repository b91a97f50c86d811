using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>A camera that can map screen pixels to world points, so that pointer presses can find colliders.</summary>
public interface ICameraView
{
    /// <summary>Maps a screen pixel (origin top left, y down) to a world point.</summary>
    Vector2 WorldFromScreen(Vector2 pixel);
}
