using System.Numerics;

namespace Quorvane.Engine.Physics;

/// <summary>Where a collider's own space sits in its body's space: offset, rotation in radians and the collider node's world scale.</summary>
internal readonly record struct ShapePose(Vector2 Position, float Rotation, Vector2 Scale)
{
    private const float Tolerance = 1e-4f;

    /// <summary>Maps a point of the collider's node space (unscaled) into the body's space.</summary>
    public Vector2 Apply(Vector2 local) => Position + PhysicsConvert.Rotate(local * Scale, Rotation);

    /// <summary>True when rebuilding the shapes for the other pose would change nothing that matters.</summary>
    public bool Matches(in ShapePose other) =>
        Vector2.DistanceSquared(Position, other.Position) < Tolerance * Tolerance
        && MathF.Abs(MathF.IEEERemainder(Rotation - other.Rotation, 2 * MathF.PI)) < Tolerance
        && Vector2.DistanceSquared(Scale, other.Scale) < Tolerance * Tolerance;
}
