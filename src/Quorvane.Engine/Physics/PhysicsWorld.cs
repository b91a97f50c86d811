using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quorvane.Engine.Physics;

/// <summary>The scene's 2D physics world: steps the bodies once per physics step, moves their nodes, and delivers trigger contacts and pointer presses.</summary>
/// <remarks>
/// Each step, in order: colliders and bodies that came or went since the last step join or leave the world;
/// bodies and hidden collider bodies whose nodes were moved by code are teleported to them; the world steps by the
/// fixed delta; dynamic and kinematic bodies write their pose to their nodes (the pose before the step stays readable
/// for interpolation); then the trigger begins and ends are delivered. No game code runs while the library steps, so
/// handlers may move, enable, disable, add or destroy anything. Contacts begin in the step after an overlap starts.
/// A collider that leaves (disabled, node deactivated or destroyed) ends its contacts at the next step's delivery;
/// the other side is told, the inactive side is not, as its behaviours no longer run.
/// </remarks>
public sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>Every layer, as a mask.</summary>
    public const int AllLayers = LayerMatrix.AllLayers;

    private const float QueryMargin = 1e-4f;

    private static readonly AVector2 DefaultGravity = new(0f, -9.81f);

    private World _world = null!;
    private readonly LayerMatrix _layers = new();
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<PhysicsCollider2D> _colliders = [];
    private readonly List<Rigidbody2D> _bodyChanges = [];
    private readonly List<PhysicsCollider2D> _colliderChanges = [];
    private readonly List<Rigidbody2D> _massChanges = [];
    private readonly List<Shape> _shapes = [];
    private readonly QueryReportFixtureDelegate _queryCallback;
    private ContactTracker _contacts = null!;
    private PointerDispatcher _pointer = null!;
    private List<PhysicsCollider2D>? _queryResults;
    private AVector2 _queryPoint;
    private int _queryMask;
    private bool _detached;
    private readonly List<Body> _teleported = [];
    private int _nextId;

    /// <summary>Creates the world; scenes make it through <see cref="GameScene.GetSystem{T}"/>.</summary>
    public PhysicsWorld() => _queryCallback = OnQueryFixture;

    private static World NewWorld() => new(new FilteredBroadPhase()) { Gravity = DefaultGravity };

    /// <summary>Gravity in world units per second², (0, -9.81) unless set (a <see cref="PhysicsSettings"/> node sets it from content).</summary>
    public Vector2 Gravity
    {
        get => PhysicsConvert.ToNumerics(_world.Gravity);
        set => _world.Gravity = PhysicsConvert.ToAether(value);
    }

    /// <summary>Steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>The bodies in the world, for drawing them with interpolation.</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;

    /// <summary>The library's world inside, for the benchmark that steps it alone to tell this wrapper's share of a step.</summary>
    internal World LibraryWorld => _world;

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Collider pairs whose contact has begun and not yet ended, as delivered.</summary>
    public int TouchingPairs => _contacts.ReportedCount;

    /// <summary>True when colliders of the two layers meet.</summary>
    public bool LayersMeet(int a, int b)
    {
        LayerMatrix.Check(a, nameof(a));
        LayerMatrix.Check(b, nameof(b));
        return _layers.Meets(a, b);
    }

    /// <summary>Lets colliders of the two layers meet or pass through each other unseen; existing contacts end if they no longer meet.</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        LayerMatrix.Check(a, nameof(a));
        LayerMatrix.Check(b, nameof(b));
        _layers.Set(a, b, meet);
        Refilter();
    }

    /// <summary>Makes the layer meet exactly the listed layers (and the listed layers meet it).</summary>
    public void SetLayerMeetsOnly(int layer, params ReadOnlySpan<int> meets)
    {
        LayerMatrix.Check(layer, nameof(layer));
        foreach (var m in meets) LayerMatrix.Check(m, nameof(meets));
        for (var other = 0; other < LayerMatrix.Count; other++) _layers.Set(layer, other, meets.Contains(other));
        Refilter();
    }

    /// <summary>Fills results with the colliders of the layers in the mask that contain the world point; returns how many.</summary>
    public int QueryPoint(Vector2 point, List<PhysicsCollider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        if (_detached) return 0;
        Prepare();
        _queryPoint = PhysicsConvert.ToAether(point);
        _queryResults = results;
        _queryMask = layerMask;
        var margin = new AVector2(QueryMargin, QueryMargin);
        var box = new AABB(_queryPoint - margin, _queryPoint + margin);
        try
        {
            _world.QueryAABB(_queryCallback, ref box);
        }
        finally
        {
            _queryResults = null;
        }
        return results.Count;
    }

    /// <inheritdoc />
    protected override void OnAttached()
    {
        // The library's world keeps its pools (contacts, solver constraints, tree nodes) grown to what the game needs;
        // taking the last scene's, emptied, spares the next run from growing them again.
        if (Scene.Services.SparePhysicsWorld is { } spare)
        {
            Scene.Services.SparePhysicsWorld = null;
            spare.Gravity = DefaultGravity;
            _world = spare;
        }
        else
        {
            _world = NewWorld();
        }
        var dispatch = new TriggerDispatcher(Scene);
        _contacts = new ContactTracker(dispatch);
        _pointer = new PointerDispatcher(this, dispatch);
        _world.ContactManager.BeginContact = _contacts.OnBegin;
        _world.ContactManager.EndContact = _contacts.OnEnd;
        _world.ContactManager.PreSolve = SwitchOffTriggerContacts;
    }

    private void HandOnEmptyWorld()
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            if (_bodies[i].InWorld) RemoveBody(_bodies[i]);
        }
        for (var i = _colliders.Count - 1; i >= 0; i--) RemoveCollider(_colliders[i]);
        // Anything the lists did not know of (a body made by hand) keeps the world from being handed on.
        if (_world.BodyList.Count == 0 && _world.IsLocked == false) Scene.Services.SparePhysicsWorld = _world;
    }

    // Called for every solid contact the library updates; a trigger's contact reports but never pushes.
    private static void SwitchOffTriggerContacts(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is PhysicsCollider2D { IsTrigger: true } || contact.FixtureB.Tag is PhysicsCollider2D { IsTrigger: true })
        {
            contact.Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnDetached()
    {
        _detached = true;
        _world.ContactManager.BeginContact = null;
        _world.ContactManager.EndContact = null;
        _world.ContactManager.PreSolve = null;
        // Hidden bodies leave with their fixtures, so the colliders (recycled into the next scene) can take them up there.
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (c.OwnBody is not null && c.Owner is null && c.Fixtures.Count > 0) RemoveCollider(c);
        }
        _contacts.Clear();
        HandOnEmptyWorld();
        _bodies.Clear();
        _colliders.Clear();
        _teleported.Clear();
        _bodyChanges.Clear();
        _colliderChanges.Clear();
        _massChanges.Clear();
    }

    /// <inheritdoc />
    public override void BeginFrame(in FrameTime time)
    {
        if (!_detached) _pointer.Dispatch(Scene.Services.Input);
    }

    /// <inheritdoc />
    public override void FixedStep(in FrameTime time) => Step((float)time.FixedDelta);

    private void Step(float seconds)
    {
        if (_detached || !(seconds > 0f)) return;
        Prepare();
        foreach (var body in _bodies) body.BeginStep();
        _world.Step(seconds);
        StepCount++;
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].EndStep();
        _contacts.Deliver();
    }

    /// <summary>Applies joins, leaves and shape changes, then teleports what code moved.</summary>
    private void Prepare()
    {
        Flush();
        Sync();
        FindContactsOfTeleports();
        foreach (var rb in _massChanges)
        {
            rb.MassQueued = false;
            rb.ApplyMass();
        }
        _massChanges.Clear();
    }

    // ----- registration (called by the components) -----

    internal void Register(Rigidbody2D rb)
    {
        if (_detached) return;
        if (rb.GravityScale != 0f && rb.GravityScale != 1f)
        {
            Scene.Services.Log.Warning($"Rigidbody2D on {rb.Node}: GravityScale {rb.GravityScale} acts as 1; only 0 and 1 are honoured.");
        }
        rb.Wanted = true;
        Queue(rb);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        rb.Wanted = false;
        Queue(rb);
    }

    internal void Register(PhysicsCollider2D c)
    {
        if (_detached) return;
        if (c.Id == 0) c.Id = ++_nextId;
        c.Wanted = true;
        c.ShapeDirty = true;
        Queue(c);
    }

    internal void Unregister(PhysicsCollider2D c)
    {
        c.Wanted = false;
        Queue(c);
    }

    internal void MarkShapeDirty(PhysicsCollider2D c)
    {
        if (!c.Wanted) return;
        c.ShapeDirty = true;
        Queue(c);
    }

    private void Queue(Rigidbody2D rb)
    {
        if (rb.Queued || _detached) return;
        rb.Queued = true;
        _bodyChanges.Add(rb);
    }

    private void Queue(PhysicsCollider2D c)
    {
        if (c.Queued || _detached) return;
        c.Queued = true;
        _colliderChanges.Add(c);
    }

    private void QueueMass(Rigidbody2D rb)
    {
        if (rb.MassQueued) return;
        rb.MassQueued = true;
        _massChanges.Add(rb);
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        if (fixture.Tag is PhysicsCollider2D c && (_queryMask & (1 << c.Layer)) != 0 && fixture.TestPoint(ref _queryPoint) && !_queryResults!.Contains(c))
        {
            _queryResults.Add(c);
        }
        return true;
    }
}
