using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Quorvane.Engine.Physics;

/// <summary>A rectangle of the given size, centred on the node plus the offset, turning with the node.</summary>
public sealed class BoxCollider2D : PhysicsCollider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the node's own (scaled) space.</summary>
    // A box of no area never touches anything: content that gives one is broken.
    [Content.ContentRange(0, AboveMin = true)]
    public Vector2 Size
    {
        get => _size;
        set { _size = value; MarkShapeChanged(); }
    }

    private protected override bool BuildShapes(List<Shape> into, in ShapePose pose)
    {
        var h = _size / 2f;
        ReadOnlySpan<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        return ShapeBuilder.AddPolygon(into, corners, Offset, pose);
    }
}
