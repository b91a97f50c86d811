/*
 * Pins down how a rigid body answers forces, impulses, torques, pose changes and bad values,
 * mostly by comparing one or two steps with a result worked out by hand. Most tests get a scene
 * and its single body from OneBody, change the body between steps and read it back after the next.
 * Spin and rotation are in degrees throughout, and torque over inertia gives degrees per second.
 * Forces wait for the coming step while impulses act at once, so where a test places its Steps
 * call matters.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using static Quorvane.Engine.Tests.Physics.PhysicsScene;

namespace Quorvane.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The step as a float, so that expected values are worked out in the same precision as the
    /// body's vectors.
    /// </summary>
    private const float Dt = (float)PhysicsScene.Step;

    /// <summary>
    /// Builds a scene with one body at (1, 2). The body is captured from inside the factory, so
    /// returning it relies on the world having run the factory by the time its constructor returns.
    /// The extra action runs before the node enters the scene, which makes it the place to add
    /// colliders or a starting rotation.
    /// </summary>
    private static (PhysicsScene scene, Rigidbody2D body) OneBody(float mass = 1f, float gravityScale = 1f, Action<Node>? extra = null)
    {
        Rigidbody2D? rb = null;
        var scene = new PhysicsScene(() =>
        {
            var node = Body("Gun", new Vector2(1, 2), out rb, gravityScale: gravityScale);
            rb.Mass = mass;
            extra?.Invoke(node);
            return [node];
        });
        return (scene, rb!);
    }

    [Theory]
    [InlineData(0f, 50f, 1f, 1f)]
    [InlineData(30f, -20f, 2.5f, 1f)]
    [InlineData(0f, 400f, 0.5f, 0f)]
    [InlineData(-12f, 0f, 4f, 0f)]
    public void A_force_changes_the_velocity_by_force_over_mass_plus_gravity_times_the_step_then_is_cleared(float fx, float fy, float mass, float gravityScale)
    {
        var (scene, rb) = OneBody(mass, gravityScale, n => Box(n, 0.6f, 0.2f));
        rb.AddForce(new Vector2(fx, fy));
        scene.Steps(1);

        var g = gravityScale == 0f ? Vector2.Zero : new Vector2(0f, -9.81f);
        // For force (30, -20), mass 2.5 and gravity this is (12, -8 - 9.81) × 0.02 = (0.24,
        // -0.3562). Gravity is added after the division because it does not depend on mass.
        var expected = (new Vector2(fx, fy) / mass + g) * Dt;
        Assert.Equal(expected.X, rb.Velocity.X, 1e-5f);
        Assert.Equal(expected.Y, rb.Velocity.Y, 1e-5f);
        // The box is centred on the node, so a force on the body must not turn it.
        Assert.Equal(0f, rb.AngularVelocity, 1e-4f);

        // The force acted in one step only: the next step adds gravity alone.
        scene.Steps(1);
        Assert.Equal(expected.X + g.X * Dt, rb.Velocity.X, 1e-5f);
        Assert.Equal(expected.Y + g.Y * Dt, rb.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_by_impulse_over_mass()
    {
        var (_, rb) = OneBody(mass: 2f, gravityScale: 0f);
        rb.AddForce(new Vector2(3f, -4f), ForceMode.Impulse);
        // No step has run: (3, -4) / 2 is there as soon as AddForce returns.
        Assert.Equal(new Vector2(1.5f, -2f), rb.Velocity);
    }

    [Theory]
    [InlineData(90f, 2f, 45f)]
    [InlineData(-90f, 2f, -45f)]
    [InlineData(7.5f, 0.25f, 30f)]
    public void A_torque_impulse_changes_the_spin_by_amount_over_inertia_in_degrees_per_second(float amount, float inertia, float expectedSpin)
    {
        var (scene, rb) = OneBody(gravityScale: 0f, extra: n => Box(n, 0.6f, 0.2f));
        // A set inertia takes the place of the one worked out from the box, so 7.5 / 0.25 gives
        // exactly 30 degrees per second.
        rb.Inertia = inertia;
        scene.Steps(1);
        var before = rb.Rotation;

        rb.AddTorque(amount, ForceMode.Impulse);
        Assert.Equal(expectedSpin, rb.AngularVelocity, 1e-3f);

        // Counter-clockwise positive: the node's rotation moves by spin × step.
        scene.Steps(1);
        var turned = Angles.Normalize(rb.Node.Rotation - before);
        // Both sides are normalized because a clockwise turn wraps: -45 × 0.02 = -0.9 degrees must
        // compare equal to its equivalent on the other side of zero.
        Assert.Equal(Angles.Normalize(expectedSpin * Dt), turned, 1e-3f);
        Assert.Equal(rb.Rotation, rb.Node.Rotation, 1e-3f);
    }

    [Fact]
    public void Automatic_inertia_comes_from_the_collider_areas_at_the_body_mass()
    {
        // A 1 × 1 square of mass 2 turning about its centre: I = m (w² + h²) / 12 = 1/3.
        var (scene, rb) = OneBody(mass: 2f, gravityScale: 0f, extra: n => Box(n, 1f, 1f));
        scene.Steps(1);
        Assert.Equal(1f / 3f, rb.Inertia, 1e-5f);
        // 10 / (1/3) = 30, so the automatic inertia is the one the impulse really uses.
        rb.AddTorque(10f, ForceMode.Impulse);
        Assert.Equal(30f, rb.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void A_continuous_torque_acts_over_the_coming_step()
    {
        var (scene, rb) = OneBody(gravityScale: 0f, extra: n => Box(n, 1f, 1f));
        rb.Inertia = 0.5f;
        rb.AddTorque(100f);
        scene.Steps(1);
        // 100 / 0.5 × 0.02 = 4 degrees per second; without ForceMode.Impulse the amount is scaled
        // by the step.
        Assert.Equal(100f / 0.5f * Dt, rb.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void Zeroing_the_velocity_stops_the_body_but_keeps_forces_added_for_the_coming_step()
    {
        var (scene, rb) = OneBody(extra: n => Box(n, 0.6f, 0.2f));
        // Five steps of gravity bring the fall to about -0.98, so there is a velocity to clear.
        scene.Steps(5);
        rb.AngularVelocity = 120f;
        Assert.NotEqual(Vector2.Zero, rb.Velocity);

        // The force comes before the zeroing on purpose: setting a velocity must not wipe forces
        // still waiting for the step.
        rb.AddForce(new Vector2(0f, 100f));
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(0f, rb.AngularVelocity);

        scene.Steps(1);
        // (100 - 9.81) × 0.02 = 1.8038 at mass 1; a lost force would leave only -0.1962.
        Assert.Equal((100f - 9.81f) * Dt, rb.Velocity.Y, 1e-5f);
        Assert.Equal(0f, rb.AngularVelocity);
    }

    [Fact]
    public void A_body_that_is_not_simulated_keeps_its_pose_and_velocity_and_drops_forces_added_meanwhile()
    {
        var (scene, rb) = OneBody(extra: n => Box(n, 0.6f, 0.2f));
        rb.Velocity = new Vector2(2f, 0f);
        rb.AngularVelocity = 90f;
        scene.Steps(3);
        var position = rb.Node.Position;
        var rotation = rb.Node.Rotation;
        var velocity = rb.Velocity;

        // While switched off, the body must ignore gravity, the force and even the torque impulse,
        // which would otherwise change the spin at once. Its velocity is kept, not zeroed, so that
        // it can carry on later.
        rb.Simulated = false;
        rb.AddForce(new Vector2(0f, 1000f));
        rb.AddTorque(50f, ForceMode.Impulse);
        scene.Steps(10);
        Assert.Equal(position, rb.Node.Position);
        Assert.Equal(rotation, rb.Node.Rotation);
        Assert.Equal(velocity, rb.Velocity);
        Assert.Equal(90f, rb.AngularVelocity, 1e-3f);

        rb.Simulated = true;
        scene.Steps(1);
        // Only one step of gravity is added. Had the force of 1000 been stored, it would add
        // another 20 here.
        Assert.Equal(velocity.Y - 9.81f * Dt, rb.Velocity.Y, 1e-5f);
        Assert.Equal(position.X + velocity.X * Dt, rb.Node.Position.X, 1e-5f);
    }

    [Fact]
    public void A_force_added_before_the_first_step_acts_in_that_step()
    {
        Rigidbody2D? rb = null;
        var scene = new PhysicsScene(() =>
        {
            var node = Body("Gun", Vector2.Zero, out rb, gravityScale: 0f);
            // The kick is added in OnStart, during the first frame, and must still count in that
            // frame's physics step: 50 × 0.02 = 1.
            var starter = node.AddComponent<StartKick>();
            starter.Force = new Vector2(0f, 50f);
            return [node];
        });
        scene.Steps(1);
        Assert.Equal(50f * Dt, rb!.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void The_pose_before_the_step_stays_readable_for_interpolation_even_across_a_full_turn()
    {
        var (scene, rb) = OneBody(gravityScale: 0f, extra: n => { n.LocalRotation = 359f; Box(n, 0.6f, 0.2f); });
        rb.Velocity = new Vector2(5f, 0f);
        rb.AngularVelocity = 100f;
        // One step turns the body by 100 × 0.02 = 2 degrees, from 359 across the full turn to 1,
        // and moves it from x = 1 to 1.1.
        scene.Steps(1);

        Assert.Equal(new Vector2(1f, 2f), rb.PreviousPosition);
        Assert.Equal(1f + 5f * Dt, rb.Position.X, 1e-5f);
        Assert.Equal(1f + 2.5f * Dt, rb.InterpolatedPosition(0.5f).X, 1e-5f);
        Assert.Equal(359f, rb.PreviousRotation, 1e-3f);
        Assert.Equal(1f, rb.Rotation, 1e-3f);
        // Halfway from 359 to 1 is 0, not 180.
        var halfway = rb.InterpolatedRotation(0.5f);
        // Rounding may land on either side of zero, so values just above 0 and just below 360 both
        // pass.
        Assert.True(halfway < 1e-3f || halfway > 360f - 1e-3f, $"interpolated rotation {halfway}");
    }

    [Fact]
    public void Moving_the_node_by_code_teleports_the_body_keeping_its_velocity_without_interpolating_the_jump()
    {
        var (scene, rb) = OneBody(gravityScale: 0f, extra: n => Box(n, 0.6f, 0.2f));
        rb.Velocity = new Vector2(1f, 0f);
        scene.Steps(2);

        rb.Node.Position = new Vector3(10f, 10f, 0f);
        scene.Steps(1);
        // The previous pose is the new place, not the old one, so drawing between steps does not
        // sweep the body across the jump. The step then moves it on from there by 0.02.
        Assert.Equal(new Vector2(10f, 10f), rb.PreviousPosition);
        Assert.Equal(10f + 1f * Dt, rb.Node.Position.X, 1e-5f);
        Assert.Equal(new Vector2(1f, 0f), rb.Velocity);

        rb.MovePosition(new Vector2(-3f, 4f));
        // MovePosition needs no step: node and body both show the new place at once.
        Assert.Equal(new Vector3(-3f, 4f, 0f), rb.Node.Position);
        Assert.Equal(new Vector2(-3f, 4f), rb.Position);
    }

    [Fact]
    public void A_body_writes_its_pose_to_a_child_node_under_a_moved_parent()
    {
        Rigidbody2D? rb = null;
        Node? gun = null;
        var scene = new PhysicsScene(() =>
        {
            gun = new Node("Gun") { LocalPosition = new Vector3(5f, 0f, 0f) };
            var copy = Body("Copy", new Vector2(1f, 0f), out rb, gravityScale: 1f);
            Box(copy, 0.6f, 0.2f);
            copy.SetParent(gun);
            return [gun];
        });
        scene.Steps(1);
        Assert.Equal(6f, rb!.Node.Position.X, 1e-5f);
        // The velocity changes before the position does, so the first step already falls by 9.81 ×
        // 0.02 × 0.02 = 0.0039.
        Assert.Equal(-9.81f * Dt * Dt, rb.Node.Position.Y, 1e-5f);
        // The body's position is in world space: 5 from the parent plus 1 of its own.
        Assert.Equal(new Vector2(6f, rb.Node.Position.Y), rb.Position);
    }

    [Fact]
    public void Colliders_belong_to_the_nearest_running_body_whatever_the_component_order()
    {
        Rigidbody2D? outer = null, inner = null;
        BoxCollider2D? own = null, child = null;
        var scene = new PhysicsScene(() =>
        {
            var node = new Node("Gun");
            // The box is added before the body on the same node, to show that it finds its body
            // whichever came first.
            own = Box(node, 0.5f, 0.5f);
            outer = node.AddComponent<Rigidbody2D>();
            outer.GravityScale = 0f;
            var part = Body("Part", new Vector2(1f, 0f), out inner);
            child = Box(new Node("Tip").With(n => n.SetParent(part)), 0.1f, 0.1f);
            part.SetParent(node);
            return [node];
        });
        scene.Steps(1);
        Assert.Same(outer, own!.AttachedRigidbody);
        Assert.Same(inner, child!.AttachedRigidbody);

        // A body switched off hands its colliders to the next body up; with none left they stand still on their own.
        inner!.Enabled = false;
        // Ownership is read after a step, once the switch has taken effect.
        scene.Steps(1);
        Assert.Same(outer, child.AttachedRigidbody);
        outer!.Enabled = false;
        scene.Steps(1);
        Assert.Null(own.AttachedRigidbody);
        Assert.Null(child.AttachedRigidbody);

        outer.Enabled = true;
        outer.AngularVelocity = 90f;
        scene.Steps(1);
        Assert.Same(outer, child.AttachedRigidbody);
        Assert.True(child.OverlapPoint(new Vector2(child.Node.Position.X, child.Node.Position.Y)));
        // Handing the colliders from body to body and back must neither drop one nor register one
        // twice.
        Assert.Equal(2, scene.Physics.ColliderCount);
    }

    /// <summary>
    /// NaN is among the cases because every ordering comparison with it is false, so a plain test
    /// for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_that_is_not_positive_is_refused_with_a_clear_message(float mass)
    {
        // The node never enters a scene, so the check has to sit in the property itself and not in
        // the step.
        var rb = new Node().AddComponent<Rigidbody2D>();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = mass);
        Assert.Contains("positive", ex.Message);
        Assert.Equal(1f, rb.Mass);
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("force")]
    [InlineData("torque")]
    [InlineData("node position")]
    public void A_value_that_is_not_a_finite_number_is_refused_with_a_warning_and_the_body_moves_on(string what)
    {
        var (scene, rb) = OneBody(gravityScale: 0f, extra: n => Box(n, 0.6f, 0.2f));
        rb.Velocity = new Vector2(1f, 0f);
        scene.Steps(1);
        // Each case spoils one input after a good step; the step that follows must go on from the
        // last good state.
        switch (what)
        {
            case "velocity": rb.Velocity = new Vector2(float.NaN, 0f); break;
            case "force": rb.AddForce(new Vector2(float.PositiveInfinity, 0f)); break;
            case "torque": rb.AddTorque(float.NaN, ForceMode.Impulse); break;
            case "node position": rb.Node.Position = new Vector3(float.NaN, 0f, 0f); break;
        }
        scene.Steps(2);

        Assert.Contains(scene.World.Log.Lines, l => l.Message.Contains("not a finite number"));
        Assert.Equal(new Vector2(1f, 0f), rb.Velocity);
        Assert.Equal(0f, rb.AngularVelocity);
        // All three steps count at speed 1, giving 1.06, so the bad value costs the body no
        // movement.
        Assert.Equal(1f + 3f * Dt, rb.Position.X, 1e-5f);
        Assert.Equal(rb.Position.X, rb.Node.Position.X, 1e-5f);
    }

    [Fact]
    public void A_gravity_scale_other_than_zero_or_one_is_reported_and_acts_as_one()
    {
        var (scene, rb) = OneBody(gravityScale: 0.5f);
        scene.Steps(1);
        Assert.Contains(scene.World.Log.Lines, l => l.Message.Contains("GravityScale 0.5 acts as 1"));
        // A true half would give -0.0981; the full -0.1962 is expected here.
        Assert.Equal(-9.81f * Dt, rb.Velocity.Y, 1e-5f);
    }

    /// <summary>
    /// Pushes the body on its own node when the scene starts it, so that node must carry a
    /// Rigidbody2D and Force must be set in the factory.
    /// </summary>
    private sealed class StartKick : Behaviour, IStart
    {
        public Vector2 Force;

        public void OnStart() => Node.GetComponent<Rigidbody2D>()!.AddForce(Force);
    }
}
