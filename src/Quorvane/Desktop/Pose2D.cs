using System.Numerics;

namespace Quorvane.App.Desktop;

/// <summary>A node's world placement as drawn: position, rotation in degrees counter-clockwise, and scale.</summary>
internal readonly record struct Pose2D(Vector2 Position, float Rotation, Vector2 Scale)
{
    /// <summary>The placement of the world's top.</summary>
    public static Pose2D Identity => new(Vector2.Zero, 0f, Vector2.One);

    /// <summary>A child's placement from its local position, rotation and scale, the way the scene tree composes them.</summary>
    public Pose2D Child(Vector2 localPosition, float localRotation, Vector2 localScale)
    {
        var (s, c) = MathF.SinCos(Rotation * (MathF.PI / 180f));
        var x = localPosition.X * Scale.X;
        var y = localPosition.Y * Scale.Y;
        return new Pose2D(new Vector2(Position.X + x * c - y * s, Position.Y + x * s + y * c), Rotation + localRotation, Scale * localScale);
    }
}
