using nkast.Aether.Physics2D.Collision.Shapes;

namespace Quorvane.Engine.Physics;

/// <summary>A circle around the node plus the offset; under a non-uniform scale the larger axis sets the radius.</summary>
public sealed class CircleCollider2D : PhysicsCollider2D
{
    private float _radius = 0.5f;

    /// <summary>The radius in the node's own (scaled) space.</summary>
    // A circle of no area never touches anything: content that gives one is broken.
    [Content.ContentRange(0, AboveMin = true)]
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    private protected override bool BuildShapes(List<Shape> into, in ShapePose pose) =>
        ShapeBuilder.AddCircle(into, _radius, Offset, pose);
}
