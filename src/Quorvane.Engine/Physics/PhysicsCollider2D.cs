using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>A collider of the physics world: a trigger (sensor) unless told otherwise, attached to the nearest running Rigidbody2D at or above its node.</summary>
/// <remarks>
/// A collider on a child node of a body becomes part of that body at the child's offset, rotation and world scale.
/// A collider with no body above it gets a hidden static body that follows its node when code moves the node;
/// with <see cref="FollowNode"/> the hidden body is dynamic and never sleeps, so the trigger meets static colliders
/// while it moves with its node (a trigger that rides with the camera). Only the nearest body counts: FollowNode does
/// nothing under a Rigidbody2D. Triggers moved in one jump across another collider are not reported.
/// </remarks>
public abstract class PhysicsCollider2D : Collider2D
{
    private Vector2 _offset;
    private bool _isTrigger = true;
    private bool _followNode;

    /// <summary>Shift of the shape in the node's own (scaled) space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; MarkShapeChanged(); }
    }

    /// <summary>True (the default) for a trigger that reports contacts and pushes nothing; false for a solid shape.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkShapeChanged(); }
    }

    /// <summary>For a collider with no body above it: ride along with the node as a never-sleeping dynamic body (see the remarks).</summary>
    public bool FollowNode
    {
        get => _followNode;
        set { if (_followNode == value) return; _followNode = value; MarkShapeChanged(); }
    }

    /// <summary>
    /// For a collider on a child node of a body: whether the body's node hears of its contacts too (the default).
    /// Switch it off for helper triggers such as muzzle markers, so the body's handlers hear only their own collider.
    /// </summary>
    public bool ReportsToBody { get; set; } = true;

    /// <summary>The body this collider is part of, or null when it has a hidden body of its own.</summary>
    public Rigidbody2D? AttachedRigidbody => Owner;

    /// <summary>True when the world point lies inside the collider as the physics world last placed it.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = PhysicsConvert.ToAether(point);
        foreach (var f in Fixtures)
        {
            if (f.TestPoint(ref p)) return true;
        }
        return false;
    }

    /// <summary>Adds the collider's shapes for the pose; false when the outline has no area (the collider then has no fixture).</summary>
    private protected abstract bool BuildShapes(List<Shape> into, in ShapePose pose);

    // ----- state kept by the physics world -----

    internal PhysicsWorld? World { get; private set; }

    internal int Id { get; set; }

    internal int Index { get; set; } = -1;

    internal bool Wanted { get; set; }

    internal bool Queued { get; set; }

    internal bool ShapeDirty { get; set; }

    internal Rigidbody2D? Owner { get; set; }

    internal Body? OwnBody { get; set; }

    internal List<Fixture> Fixtures { get; private set; } = [];

    internal ShapePose BuiltPose { get; set; }

    internal int SeenVersion { get; set; }

    /// <summary>The transform version of the nodes from the collider up to its body's node when <see cref="BuiltPose"/> was last found current.</summary>
    internal int? BuiltLocalVersion { get; set; }

    /// <summary>Mass and inertia about the body's origin of the shapes at density 1, for the body's automatic inertia.</summary>
    internal float ShapeMass { get; set; }

    internal float ShapeInertia { get; set; }

    /// <summary>True while the outline had no area at the last build, so the warning is logged once.</summary>
    internal bool Degenerate { get; set; }

    internal bool BuildShapesFor(List<Shape> into, in ShapePose pose) => BuildShapes(into, pose);

    /// <summary>Called by subclasses when their outline changes.</summary>
    private protected void MarkShapeChanged()
    {
        ShapeVersion++;
        World?.MarkShapeDirty(this);
    }

    /// <summary>Counts changes of the outline, body kind and layer; a parked body is used again only for the version it was built at.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>
    /// The hidden body, with its fixtures, of a collider that stopped running: taken up again when it runs again with
    /// the same shape and scale, in whichever world, so switching triggers off and on (or recycling them) builds nothing.
    /// </summary>
    [field: KeepWhenRecycled]
    internal Body? ParkedBody { get; set; }

    [field: KeepWhenRecycled]
    internal int ParkedVersion { get; set; }

    [field: KeepWhenRecycled]
    internal ShapePose ParkedPose { get; set; }

    [field: KeepWhenRecycled]
    internal float ParkedMass { get; set; }

    [field: KeepWhenRecycled]
    internal float ParkedInertia { get; set; }

    private protected override void OnLayerChanged() => MarkShapeChanged();

    /// <inheritdoc />
    protected internal override void OnBecameRunning()
    {
        World = Scene!.GetSystem<PhysicsWorld>();
        World.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnBecameIdle() => World?.Unregister(this);

    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    /// <inheritdoc />
    protected internal override bool IsSettled => !Queued && Index < 0 && OwnBody is null && Fixtures.Count == 0;

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        // A copy of a live collider must not take up the original's parked body.
        ParkedBody = null;
        ResetRuntimeState();
    }

    /// <inheritdoc />
    protected internal override void OnRecycled() => ResetRuntimeState();

    private void ResetRuntimeState()
    {
        World = null;
        Id = 0;
        Index = -1;
        Wanted = Queued = ShapeDirty = Degenerate = false;
        Owner = null;
        OwnBody = null;
        // The copier already gave the copy a list of its own (a recycled copy keeps its list).
        Fixtures.Clear();
        BuiltPose = default;
        SeenVersion = 0;
        BuiltLocalVersion = null;
        ShapeMass = ShapeInertia = 0;
    }
}
