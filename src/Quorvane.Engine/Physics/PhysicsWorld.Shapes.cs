using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Quorvane.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quorvane.Engine.Physics;

// Fixtures: colliders' shapes built on the body they belong to, and kept where their nodes are.
public sealed partial class PhysicsWorld
{
    /// <summary>Makes the collider's fixtures anew on the body it belongs to now; the contact tracker hides the swap from handlers.</summary>
    private void Build(PhysicsCollider2D c)
    {
        c.ShapeDirty = false;
        DetachFixtures(c);
        var owner = FindOwner(c);
        Body body;
        ShapePose pose;
        if (owner is not null)
        {
            if (c.OwnBody is { } own)
            {
                _world.Remove(own);
                c.OwnBody = null;
            }
            body = owner.Body;
            pose = RelativePose(c, owner);
        }
        else
        {
            pose = new ShapePose(Vector2.Zero, 0f, c.Node.LossyScale);
            if (TakeUpParkedBody(c, pose)) return;
            body = EnsureOwnBody(c);
        }
        var built = AddFixtures(c, body, pose, c.Fixtures, out var mass, out var inertia);
        if (!built && !c.Degenerate)
        {
            Scene.Services.Log.Warning($"{c.GetType().Name} on {c.Node} has no area (size, radius, points or scale); it meets nothing until it has.");
        }
        c.Degenerate = !built;
        c.ShapeMass = mass;
        c.ShapeInertia = inertia;
        c.BuiltPose = pose;
        c.SeenVersion = c.Node.TransformVersion;
        if (owner is null) return;
        c.BuiltLocalVersion = c.Node.TransformVersionBelow(owner.Node);
        c.Owner = owner;
        owner.Colliders.Add(c);
        QueueMass(owner);
    }

    /// <summary>Makes the collider's fixtures on <paramref name="body"/>, listing them in <paramref name="into"/> when given; false when its shape has no area.</summary>
    private bool AddFixtures(PhysicsCollider2D c, Body body, in ShapePose pose, List<Fixture>? into, out float mass, out float inertia)
    {
        _shapes.Clear();
        var built = c.BuildShapesFor(_shapes, pose);
        mass = 0f;
        inertia = 0f;
        var category = (Category)(1 << c.Layer);
        var meets = (Category)_layers.MaskOf(c.Layer);
        foreach (var shape in _shapes)
        {
            mass += shape.MassData.Mass;
            inertia += shape.MassData.Inertia;
            shape.Density = 0f;
            // A trigger is a solid fixture whose contacts are switched off before the solver sees them
            // (SwitchOffTriggerContacts): the library's sensor test allocates two arrays per contact and step,
            // its solid contact test none. Without the skin a polygon touches exactly when it overlaps.
            if (c.IsTrigger && shape is PolygonShape) shape.Radius = 0f;
            var fixture = body.CreateFixture(shape);
            fixture.Tag = c;
            fixture.CollisionCategories = category;
            fixture.CollidesWith = meets;
            into?.Add(fixture);
        }
        _shapes.Clear();
        return built;
    }

    /// <summary>
    /// Gives each collider of a copy made ahead of need (in no scene yet) the parked body it would leave behind after
    /// its first life, so the copy's first life in a later run builds nothing the session keeps from then on.
    /// </summary>
    internal override void PrepareCopy(Node copy)
    {
        var components = copy.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody2D) return;
            if (components[i] is PhysicsCollider2D c) PrepareParkedBody(c);
        }
        var children = copy.Children;
        for (var i = 0; i < children.Count; i++) PrepareCopy(children[i]);
    }

    private void PrepareParkedBody(PhysicsCollider2D c)
    {
        if (c.ParkedBody is not null || c.OwnBody is not null) return;
        var pose = new ShapePose(Vector2.Zero, 0f, c.Node.LossyScale);
        // As EnsureOwnBody makes it; the world it joins sets its sleeping and its place when it takes it up.
        var body = new Body
        {
            BodyType = c.FollowNode ? BodyType.Dynamic : BodyType.Static, Tag = c, IgnoreGravity = true, FixedRotation = true,
            SleepingAllowed = !c.FollowNode, IgnoreCCD = c.IsTrigger,
        };
        if (!AddFixtures(c, body, pose, null, out var mass, out var inertia)) return;
        c.ParkedBody = body;
        c.ParkedVersion = c.ShapeVersion;
        c.ParkedPose = pose;
        c.ParkedMass = mass;
        c.ParkedInertia = inertia;
    }

    /// <summary>Puts a collider's parked body back into this world when it was built for the same shape and scale.</summary>
    private bool TakeUpParkedBody(PhysicsCollider2D c, in ShapePose pose)
    {
        var parked = c.ParkedBody;
        if (parked is null) return false;
        c.ParkedBody = null;
        if (parked.World is not null || c.ParkedVersion != c.ShapeVersion || !c.ParkedPose.Matches(pose) || c.OwnBody is not null) return false;
        _world.Add(parked);
        c.OwnBody = parked;
        var fixtures = parked.FixtureList;
        for (var i = 0; i < fixtures.Count; i++) c.Fixtures.Add(fixtures[i]);
        parked.SleepingAllowed = !c.FollowNode;
        TeleportOwnBody(c);
        c.ShapeMass = c.ParkedMass;
        c.ShapeInertia = c.ParkedInertia;
        c.BuiltPose = pose;
        c.SeenVersion = c.Node.TransformVersion;
        return true;
    }

    private void DetachFixtures(PhysicsCollider2D c)
    {
        foreach (var f in c.Fixtures) f.Body.Remove(f);
        c.Fixtures.Clear();
        if (c.Owner is not { } rb) return;
        rb.Colliders.Remove(c);
        QueueMass(rb);
        c.Owner = null;
    }

    private Body EnsureOwnBody(PhysicsCollider2D c)
    {
        var type = c.FollowNode ? BodyType.Dynamic : BodyType.Static;
        var body = c.OwnBody;
        if (body is null)
        {
            body = new Body { BodyType = type, Tag = c, IgnoreGravity = true, FixedRotation = true };
            _world.Add(body);
            c.OwnBody = body;
        }
        else if (body.BodyType != type)
        {
            body.BodyType = type;
        }
        // A sleeping trigger misses every contact, and a moving one must keep meeting static colliders.
        body.SleepingAllowed = !c.FollowNode;
        // Nothing stops at a trigger, so no time of impact is ever wanted against it.
        body.IgnoreCCD = c.IsTrigger;
        TeleportOwnBody(c);
        return body;
    }

    private void TeleportOwnBody(PhysicsCollider2D c)
    {
        var body = c.OwnBody!;
        var p = c.Node.Position;
        // A node at NaN or infinity keeps its trigger where it last was rather than poisoning the broad phase.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        var position = new AVector2(p.X, p.Y);
        // The library's own teleport looks for new contacts at once, a broad-phase pass per body; the camera's triggers
        // move every step, so the pass is made once for all of them when the teleports are done (FindContactsOfTeleports).
        body.SetTransformIgnoreContacts(ref position, c.Node.Rotation * PhysicsConvert.DegreesToRadians);
        if (body.BodyType == BodyType.Dynamic) body.LinearVelocity = AVector2.Zero;
        _teleported.Add(body);
    }

    /// <summary>Finds the contacts of every body teleported since the last call, as each teleport would have, in one broad-phase pass.</summary>
    private void FindContactsOfTeleports()
    {
        // The library's teleport ends with its search for new contacts over all proxies moved since the last search
        // (ContactManager.FindNewContacts is exactly that call), so the search runs once when a teleported body is still
        // in the world (a rebuild may have taken one out meanwhile), as a teleport to the pose it has would run it.
        for (var i = _teleported.Count - 1; i >= 0; i--)
        {
            if (_teleported[i].World != _world) continue;
            var contacts = _world.ContactManager;
            contacts.BroadPhase.UpdatePairs(contacts.OnBroadphaseCollision);
            break;
        }
        _teleported.Clear();
    }

    /// <summary>Where the collider's node sits in its body's space, composed from the local transforms between the two.</summary>
    /// <remarks>
    /// Composed from local values rather than taken from the difference of world positions: far up the climb a float's
    /// spacing (a sixteenth of a unit at a million) would blur the pose, and the body's own moves would seem to move it.
    /// </remarks>
    private static ShapePose RelativePose(PhysicsCollider2D c, Rigidbody2D owner)
    {
        var node = c.Node;
        var bodyNode = owner.Node;
        if (node == bodyNode) return new ShapePose(Vector2.Zero, 0f, node.LossyScale);
        if (node.TransformVersionBelow(bodyNode) is null) return WorldRelativePose(c, owner);
        var (offset, degrees) = PoseIn(node, bodyNode);
        return new ShapePose(offset, degrees * PhysicsConvert.DegreesToRadians, node.LossyScale);
    }

    private static (Vector2 Offset, float Degrees) PoseIn(Node node, Node bodyNode)
    {
        var parent = node.Parent!;
        var (offset, degrees) = parent == bodyNode ? (Vector2.Zero, 0f) : PoseIn(parent, bodyNode);
        var scale = parent.LossyScale;
        var local = node.LocalPosition;
        return (offset + PhysicsConvert.Rotate(new Vector2(local.X * scale.X, local.Y * scale.Y), degrees * PhysicsConvert.DegreesToRadians), degrees + node.LocalRotation);
    }

    // A collider whose body is not above it (never the case for a collider that found its body as its owner).
    private static ShapePose WorldRelativePose(PhysicsCollider2D c, Rigidbody2D owner)
    {
        var node = c.Node;
        var bodyNode = owner.Node;
        var bp = bodyNode.Position;
        var cp = node.Position;
        var bodyRotation = bodyNode.Rotation;
        var offset = PhysicsConvert.Rotate(new Vector2(cp.X - bp.X, cp.Y - bp.Y), -bodyRotation * PhysicsConvert.DegreesToRadians);
        return new ShapePose(offset, (node.Rotation - bodyRotation) * PhysicsConvert.DegreesToRadians, node.LossyScale);
    }

    /// <summary>Teleports bodies and hidden bodies whose nodes moved, and rebuilds colliders that moved on their body or changed scale.</summary>
    private void Sync()
    {
        foreach (var rb in _bodies) rb.SyncFromNode();
        foreach (var c in _colliders)
        {
            var version = c.Node.TransformVersion;
            // A solid follow trigger may have been pushed by the step; put it back every time.
            var pushed = c.OwnBody is { BodyType: BodyType.Dynamic } && !c.IsTrigger;
            if (version == c.SeenVersion && !pushed) continue;
            c.SeenVersion = version;
            if (c.OwnBody is not null)
            {
                TeleportOwnBody(c);
                if (!c.BuiltPose.Matches(new ShapePose(Vector2.Zero, 0f, c.Node.LossyScale))) Build(c);
            }
            else if (c.Owner is { } owner && PoseOnBodyChanged(c, owner))
            {
                Build(c);
            }
        }
    }

    /// <summary>True when the collider now sits elsewhere on its body (or at another scale) than its fixtures were built for.</summary>
    /// <remarks>
    /// The pose on the body depends only on the nodes between the collider and the body's node, so while none of them
    /// changed, the body's own moves change nothing. Comparing world positions alone would lose the pose to float
    /// spacing far up the climb (past a ten-thousandth above 2048 units) and rebuild the fixtures every step.
    /// </remarks>
    private static bool PoseOnBodyChanged(PhysicsCollider2D c, Rigidbody2D owner)
    {
        var local = c.Node.TransformVersionBelow(owner.Node);
        if (local is not null && local == c.BuiltLocalVersion && c.Node.LossyScale == c.BuiltPose.Scale) return false;
        if (!RelativePose(c, owner).Matches(c.BuiltPose)) return true;
        c.BuiltLocalVersion = local;
        return false;
    }

    private void Refilter()
    {
        foreach (var c in _colliders)
        {
            var meets = (Category)_layers.MaskOf(c.Layer);
            foreach (var f in c.Fixtures) f.CollidesWith = meets;
        }
    }
}
