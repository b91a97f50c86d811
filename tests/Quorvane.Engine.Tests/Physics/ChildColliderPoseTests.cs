/*
 * Watches whether a collider on a grandchild of a moving body keeps its physics fixtures or gets
 * new ones. SpinningBodyAt builds a body with a turned node on it and the collider's node below
 * that, and runs two steps so that fixtures exist. One test then moves only the body and expects
 * the same fixture object, the other moves the child on the body and expects a new one at the
 * right place.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>A collider on a child node keeps its fixtures while only its body moves, however far from the origin; it gets new ones when it moves on the body.</summary>
public class ChildColliderPoseTests
{
    /// <summary>
    /// At 1,000,000 neighbouring float values lie 0.0625 apart, more than the collider's radius of
    /// 0.05. A pose worked out from world positions would seem to change with almost every step
    /// there, although the child sits still on its body.
    /// </summary>
    public static TheoryData<float> Heights => [0f, 3_000f, 1_000_000f];

    private static (PhysicsScene Scene, Node Child, CircleCollider2D Collider) SpinningBodyAt(float height)
    {
        // Both are assigned inside the scene's build callback, which must have run before they are
        // returned.
        Node child = null!;
        CircleCollider2D collider = null!;
        var scene = new PhysicsScene(() =>
        {
            var root = PhysicsScene.Body("Gun", new Vector2(0.3f, height), out var body);
            body.Velocity = new Vector2(0.7f, 4f);
            body.AngularVelocity = 500f;
            var shot = new Node("Shot") { LocalRotation = 30f };
            shot.SetParent(root);
            child = new Node("Muzzle") { LocalPosition = new Vector3(0.25f, -0.57f, 0) };
            child.SetParent(shot);
            collider = child.AddComponent<CircleCollider2D>();
            collider.Radius = 0.05f;
            return [root];
        });
        scene.Steps(2);
        return (scene, child, collider);
    }

    [Theory]
    [MemberData(nameof(Heights))]
    public void Moving_and_turning_the_body_keeps_the_child_colliders_fixtures(float height)
    {
        var (scene, _, collider) = SpinningBodyAt(height);
        var fixture = Assert.Single(collider.Fixtures);
        var start = scene.Scene.FindPath("Gun")!.Position;

        scene.Steps(200);

        // Guards the test itself: if the body had not moved, keeping the fixture would prove
        // nothing.
        Assert.NotEqual(start, scene.Scene.FindPath("Gun")!.Position);
        Assert.Same(fixture, Assert.Single(collider.Fixtures));
    }

    [Theory]
    [MemberData(nameof(Heights))]
    public void Moving_the_child_on_its_body_builds_its_fixtures_where_it_now_sits(float height)
    {
        var (scene, child, collider) = SpinningBodyAt(height);
        var fixture = Assert.Single(collider.Fixtures);

        child.LocalPosition = new Vector3(0.25f, 0.4f, 0);
        scene.Steps(1);

        Assert.NotSame(fixture, Assert.Single(collider.Fixtures));
        // The muzzle sits on a node turned by 30 degrees on the body.
        var expected = new Vector2(0.25f * MathF.Cos(MathF.PI / 6) - 0.4f * MathF.Sin(MathF.PI / 6), 0.25f * MathF.Sin(MathF.PI / 6) + 0.4f * MathF.Cos(MathF.PI / 6));
        // With a cosine of 0.866 and a sine of 0.5 the expected point is about (0.0165, 0.4714),
        // relative to the body, so the height plays no part. The tolerance of 1e-5 must hold at
        // 1,000,000 too, which only a pose computed from local transforms can meet.
        Assert.True(Vector2.Distance(expected, collider.BuiltPose.Position) < 1e-5f, $"Built at {collider.BuiltPose.Position}, expected {expected}.");
    }
}
