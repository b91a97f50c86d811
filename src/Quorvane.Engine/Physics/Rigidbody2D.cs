using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Quorvane.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quorvane.Engine.Physics;

/// <summary>A physics body on a node: the physics world moves the node after each step, and the body follows the node when code moves it.</summary>
/// <remarks>
/// Units: world units, seconds, degrees (counter-clockwise positive). The centre of mass is the node's origin, so
/// forces act there and the body turns about the node's position. <see cref="Inertia"/> is in mass × units²; a torque
/// impulse J changes <see cref="AngularVelocity"/> by J / Inertia degrees per second, a torque T over a step of length
/// dt by T / Inertia × dt. The body never sleeps unless <see cref="AllowSleep"/> is set, because a sleeping body
/// misses every trigger contact.
/// </remarks>
public sealed partial class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _inertia;
    private float _linearDamping;
    private float _angularDamping;
    private float _gravityScale = 1f;
    private bool _fixedRotation;
    private bool _simulated = true;
    private bool _allowSleep;
    private Body? _body;
    private AVector2 _previousPosition;
    private float _previousAngle;
    private AVector2 _writtenPosition;
    private float _writtenAngle;
    private bool _poseFromNode = true;
    private int _seenVersion;

    /// <summary>Dynamic (the default), kinematic or static.</summary>
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (_body is null) return;
            _body.BodyType = ToLibrary(value);
            ApplyMass();
        }
    }

    /// <summary>The mass; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, "A body's mass must be a positive number.");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Rotational inertia about the node's origin in mass × units². Reads the value in use; 0 (the default) takes it from the colliders' areas at the body's mass, or Mass × 1 unit² when they have none.</summary>
    public float Inertia
    {
        get => EffectiveInertia;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Inertia), value, "A body's inertia must be zero (automatic) or a positive number.");
            _inertia = value;
            ApplyMass();
        }
    }

    /// <summary>Slows the body's movement by this rate per second.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (_body is not null) _body.LinearDamping = value; }
    }

    /// <summary>Slows the body's spin by this rate per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (_body is not null) _body.AngularDamping = value; }
    }

    /// <summary>Only 0 (no gravity) and 1 are honoured: any value other than 0 gives full gravity, as the library has no per-body scale.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (_body is not null) _body.IgnoreGravity = value == 0f; }
    }

    /// <summary>When set, the body never turns.</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; ApplyMass(); }
    }

    /// <summary>Lets a resting body sleep; a sleeping body misses trigger contacts, so this is off by default.</summary>
    public bool AllowSleep
    {
        get => _allowSleep;
        set { _allowSleep = value; if (_body is not null) _body.SleepingAllowed = value; }
    }

    /// <summary>Off freezes the body where it is: it keeps its pose and velocity, ignores forces added meanwhile, and its colliders leave the world until it is on again.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { _simulated = value; if (_body is not null) _body.Enabled = value; }
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => _body is null ? Vector2.Zero : PhysicsConvert.ToNumerics(_body.LinearVelocity);
        set
        {
            if (Finite(value, nameof(Velocity))) EnsureBody().LinearVelocity = PhysicsConvert.ToAether(value);
        }
    }

    /// <summary>Spin in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => _body is null ? 0f : _body.AngularVelocity * PhysicsConvert.RadiansToDegrees;
        set
        {
            if (Finite(value, nameof(AngularVelocity))) EnsureBody().AngularVelocity = value * PhysicsConvert.DegreesToRadians;
        }
    }

    /// <summary>The body's world position after the last step or move.</summary>
    public Vector2 Position => InWorld ? PhysicsConvert.ToNumerics(_body!.Position) : NodePosition();

    /// <summary>The body's world rotation in degrees, in [0, 360).</summary>
    public float Rotation => InWorld ? Angles.Normalize(_body!.Rotation * PhysicsConvert.RadiansToDegrees) : Node.Rotation;

    /// <summary>The position before the last step, for drawing in between steps.</summary>
    public Vector2 PreviousPosition => InWorld ? PhysicsConvert.ToNumerics(_previousPosition) : Position;

    /// <summary>The rotation in degrees before the last step, in [0, 360).</summary>
    public float PreviousRotation => InWorld ? Angles.Normalize(_previousAngle * PhysicsConvert.RadiansToDegrees) : Rotation;

    /// <summary>The position between the last two steps; alpha is the loop's interpolation, 0 = previous, 1 = current.</summary>
    public Vector2 InterpolatedPosition(float alpha) => Vector2.Lerp(PreviousPosition, Position, Math.Clamp(alpha, 0f, 1f));

    /// <summary>The rotation in degrees between the last two steps, turning the way the body turned.</summary>
    public float InterpolatedRotation(float alpha)
    {
        if (!InWorld) return Rotation;
        var a = _previousAngle + (_body!.Rotation - _previousAngle) * Math.Clamp(alpha, 0f, 1f);
        return Angles.Normalize(a * PhysicsConvert.RadiansToDegrees);
    }

    /// <summary>Adds a force at the centre of mass: a continuous force for the coming step (the default) or an impulse that changes the velocity by force / mass at once. Ignored while not simulated.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (!_simulated || !Finite(force, nameof(AddForce))) return;
        var body = EnsureBody();
        var f = PhysicsConvert.ToAether(force);
        if (mode == ForceMode.Impulse)
        {
            body.ApplyLinearImpulse(ref f);
            return;
        }
        // The library's one-argument overload pushes at the body's origin; the centre is named so no torque creeps in.
        var centre = body.WorldCenter;
        body.ApplyForce(ref f, ref centre);
    }

    /// <summary>Adds a torque in degree units: an impulse changes AngularVelocity by torque / Inertia deg/s at once, a force by torque / Inertia × step length over the coming step. Ignored while not simulated.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (!_simulated || !Finite(torque, nameof(AddTorque))) return;
        var body = EnsureBody();
        var radians = torque * PhysicsConvert.DegreesToRadians;
        if (mode == ForceMode.Impulse) body.ApplyAngularImpulse(radians);
        else body.ApplyTorque(radians);
    }

    /// <summary>Teleports the body and its node to a world position now, keeping the velocity; a jump across a trigger is not reported.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!Finite(position, nameof(MovePosition))) return;
        var z = Node.Position.Z;
        Node.Position = new Vector3(position, z);
        SyncFromNode();
    }

    /// <summary>Turns the body and its node to a world rotation in degrees now, keeping the spin.</summary>
    public void MoveRotation(float degrees)
    {
        if (!Finite(degrees, nameof(MoveRotation))) return;
        Node.Rotation = degrees;
        SyncFromNode();
    }

    // A NaN or infinity would spread through the library's broad phase; refuse it where it enters, and say so.
    private bool Finite(Vector2 value, string what) => Finite(float.IsFinite(value.X) && float.IsFinite(value.Y), what);

    private bool Finite(float value, string what) => Finite(float.IsFinite(value), what);

    private bool Finite(bool finite, string what)
    {
        if (finite) return true;
        Scene?.Services.Log.Warning($"Rigidbody2D on {Node}: {what} got a value that is not a finite number; it is ignored.");
        return false;
    }

    /// <inheritdoc />
    protected internal override void OnBecameRunning()
    {
        World = Scene!.GetSystem<PhysicsWorld>();
        EnsureBody();
        World.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnBecameIdle() => World?.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        // A copy starts as its own body, moving as the original moved.
        var velocity = _body?.LinearVelocity;
        var spin = _body?.AngularVelocity;
        _body = null;
        World = null;
        Wanted = InWorld = Queued = MassQueued = false;
        Index = -1;
        Colliders = [];
        _poseFromNode = true;
        if (velocity is { } v) EnsureBody().LinearVelocity = v;
        if (spin is { } w) EnsureBody().AngularVelocity = w;
    }
}
