using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Quorvane.Engine.Physics;

/// <summary>Turns collider outlines into the library's convex shapes, placed in the body's space.</summary>
/// <remarks>
/// Shapes are made at density 1 so their mass data gives the body's inertia; the fixture itself carries no density,
/// so the body's mass and centre stay as the rigidbody sets them.
/// </remarks>
internal static class ShapeBuilder
{
    private const float MinimumArea = 1e-8f;

    /// <summary>Adds the polygon (any simple outline; concave ones are split into convex pieces); false when it has no area.</summary>
    public static bool AddPolygon(List<Shape> into, ReadOnlySpan<Vector2> outline, Vector2 offset, in ShapePose pose)
    {
        if (outline.Length < 3) return false;
        var vertices = new Vertices(outline.Length);
        foreach (var p in outline) vertices.Add(PhysicsConvert.ToAether(pose.Apply(p + offset)));
        var area = vertices.GetSignedArea();
        if (!float.IsFinite(area) || MathF.Abs(area) < MinimumArea) return false;
        vertices.ForceCounterClockWise();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            into.Add(new PolygonShape(vertices, 1f));
            return true;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Earclip, true, 0.001f, false);
        }
        catch (Exception)
        {
            return false;
        }
        var added = false;
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < MinimumArea) continue;
            into.Add(new PolygonShape(piece, 1f));
            added = true;
        }
        return added;
    }

    /// <summary>Adds a circle; a non-uniform scale takes the larger axis. False when the radius is not positive.</summary>
    public static bool AddCircle(List<Shape> into, float radius, Vector2 offset, in ShapePose pose)
    {
        var scaled = radius * MathF.Max(MathF.Abs(pose.Scale.X), MathF.Abs(pose.Scale.Y));
        if (!float.IsFinite(scaled) || scaled <= 0f) return false;
        into.Add(new CircleShape(scaled, 1f) { Position = PhysicsConvert.ToAether(pose.Apply(offset)) });
        return true;
    }
}
