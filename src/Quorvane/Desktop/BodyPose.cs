using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;

namespace Quorvane.App.Desktop;

/// <summary>Where to draw a body's node between two physics steps.</summary>
internal static class BodyPose
{
    // Further apart than this, the node was moved by code since the last step, and the node's pose is the truth.
    private const float MovedByCode = 1e-4f;

    /// <summary>
    /// The body's pose blended from the previous step to the last one by <paramref name="alpha"/>, or the node's
    /// own pose when code moved the node after the step (a teleport must not be drawn as a slide).
    /// </summary>
    public static (Vector2 Position, float Rotation) Interpolate(Rigidbody2D body, Vector2 nodePosition, float nodeRotation, float alpha)
    {
        var current = body.Position;
        var position = Vector2.DistanceSquared(current, nodePosition) > MovedByCode * MovedByCode
            ? nodePosition
            : body.InterpolatedPosition(alpha);
        var rotation = TurnBetween(body.Rotation, nodeRotation) > 1e-3f
            ? nodeRotation
            : body.InterpolatedRotation(alpha);
        return (position, rotation);
    }

    /// <summary>The smaller angle between two rotations in degrees, in [0, 180].</summary>
    private static float TurnBetween(float a, float b)
    {
        var d = MathF.Abs(Angles.Normalize(a - b));
        return d > 180f ? 360f - d : d;
    }
}
