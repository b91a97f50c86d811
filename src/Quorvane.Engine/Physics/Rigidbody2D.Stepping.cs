/*
 * Keeps a node and its library body in the same pose, in both directions. SyncFromNode pushes the
 * node's pose into the body when the node's transform version differs from the last one seen;
 * BeginStep saves the pose that interpolation starts from; EndStep writes the stepped pose back
 * and notes the resulting version. EnsureBody makes the library body on first use, and ApplyMass
 * restores its mass data.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quorvane.Engine.Physics;

// What the physics world keeps on a body, and the body's part of each step.
public sealed partial class Rigidbody2D
{
    internal PhysicsWorld? World { get; private set; }

    internal bool Wanted { get; set; }

    internal bool InWorld { get; set; }

    internal bool Queued { get; set; }

    internal bool MassQueued { get; set; }

    internal int Index { get; set; } = -1;

    /// <summary>
    /// A copied body gets a new list, so it never shares its colliders with the body it was copied
    /// from.
    /// </summary>
    internal List<PhysicsCollider2D> Colliders { get; private set; } = [];

    internal Body Body => EnsureBody();

    private float EffectiveInertia
    {
        get
        {
            if (_inertia > 0f) return _inertia;
            float mass = 0f, inertia = 0f;
            foreach (var c in Colliders)
            {
                mass += c.ShapeMass;
                inertia += c.ShapeInertia;
            }
            // Scales the shapes' inertia to the body's mass: shape mass 4, shape inertia 6 and
            // _mass 2 give 6 * 2 / 4 = 3.
            return mass > 0f && inertia > 0f ? inertia * _mass / mass : _mass;
        }
    }

    /// <summary>Moves the body to its node when the node was moved by code (or the body just joined the world).</summary>
    internal void SyncFromNode()
    {
        if (!InWorld) return;
        var version = Node.TransformVersion;
        if (!_poseFromNode && version == _seenVersion) return;
        var p = Node.Position;
        // Noted before the finite check, so a refused position is not retried until the node
        // changes again, unless _poseFromNode is still set.
        _seenVersion = version;
        if (!Finite(float.IsFinite(p.X) && float.IsFinite(p.Y), "the teleport to its node")) return;
        var position = new AVector2(p.X, p.Y);
        var angle = Node.Rotation * PhysicsConvert.DegreesToRadians;
        _body!.SetTransform(ref position, angle);
        // Setting both pairs keeps interpolation from sweeping across the jump and lets EndStep
        // skip a body that then stays put.
        _previousPosition = _writtenPosition = position;
        _previousAngle = _writtenAngle = angle;
        _poseFromNode = false;
    }

    internal void BeginStep()
    {
        _previousPosition = _body!.Position;
        _previousAngle = _body.Rotation;
    }

    /// <summary>Writes the body's pose to its node after a step.</summary>
    internal void EndStep()
    {
        if (!_simulated || _bodyType == RigidbodyType2D.Static) return;
        var body = _body!;
        var position = body.Position;
        var angle = body.Rotation;
        if (position == _writtenPosition && angle == _writtenAngle) return;
        _writtenPosition = position;
        _writtenAngle = angle;
        Node.Position = new Vector3(position.X, position.Y, Node.Position.Z);
        Node.Rotation = angle * PhysicsConvert.RadiansToDegrees;
        // Read after both writes, so the next SyncFromNode does not take them for a move by code.
        _seenVersion = Node.TransformVersion;
    }

    /// <summary>Sets the library's mass data from ours; the library resets it whenever fixtures, type or rotation lock change.</summary>
    internal void ApplyMass()
    {
        if (_body is null) return;
        // Comes first because changing it resets the mass data set below.
        _body.FixedRotation = _fixedRotation;
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        _body.Mass = _mass;
        if (!_fixedRotation) _body.Inertia = EffectiveInertia;
    }

    internal void MarkPoseFromNode() => _poseFromNode = true;

    private Body EnsureBody()
    {
        if (_body is not null) return _body;
        if (Node is null) throw new InvalidOperationException("A Rigidbody2D must be on a node before it is used.");
        var body = new Body
        {
            BodyType = ToLibrary(_bodyType),
            LinearDamping = _linearDamping,
            AngularDamping = _angularDamping,
            IgnoreGravity = _gravityScale == 0f,
            SleepingAllowed = _allowSleep,
            Enabled = _simulated,
            Tag = this,
        };
        // Must be stored before ApplyMass, which returns early while _body is null.
        _body = body;
        ApplyMass();
        _poseFromNode = true;
        return body;
    }

    private Vector2 NodePosition()
    {
        var p = Node.Position;
        return new Vector2(p.X, p.Y);
    }

    private static BodyType ToLibrary(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
