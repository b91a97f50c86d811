using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Quorvane.Engine.Physics;

/// <summary>A polygon through the given points in the node's own space; concave or large outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : PhysicsCollider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline, at least three points in order; assign a new array to change it.</summary>
    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? []; MarkShapeChanged(); }
    }

    private protected override bool BuildShapes(List<Shape> into, in ShapePose pose) =>
        ShapeBuilder.AddPolygon(into, _points, Offset, pose);
}
