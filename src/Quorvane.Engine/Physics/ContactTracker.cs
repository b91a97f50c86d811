using nkast.Aether.Physics2D.Dynamics.Contacts;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>Turns the library's fixture contacts into collider-level trigger begin and end events, delivered after each step.</summary>
/// <remarks>
/// The library reports contacts per fixture and the moment they change, even outside a step (a removed fixture ends its
/// contacts at once). Here each collider pair counts its touching fixture pairs, and delivery compares that with what
/// was last reported. So a collider whose shape is rebuilt (it moved on its body, or changed size) and still touches
/// reports nothing, a pair that ends and begins again between two deliveries reports nothing, and every end matches a
/// begin that was delivered. Pairs of two solid colliders are collisions, not trigger contacts, and are not reported.
/// </remarks>
internal sealed class ContactTracker(TriggerDispatcher dispatch)
{
    private const int MaxPasses = 64;

    private readonly Dictionary<long, ContactPair> _pairs = [];
    private readonly Stack<ContactPair> _pool = new();
    private List<ContactPair> _dirty = [];
    private List<ContactPair> _delivering = [];

    /// <summary>Pairs that touch as last reported.</summary>
    public int ReportedCount { get; private set; }

    public bool OnBegin(Contact contact)
    {
        Change(contact, +1);
        return true;
    }

    public void OnEnd(Contact contact) => Change(contact, -1);

    /// <summary>Delivers the begins and ends since the last delivery; changes made by handlers are delivered in the same call.</summary>
    public void Deliver()
    {
        for (var pass = 0; pass < MaxPasses && _dirty.Count > 0; pass++)
        {
            (_dirty, _delivering) = (_delivering, _dirty);
            var i = 0;
            try
            {
                for (; i < _delivering.Count; i++) Process(_delivering[i]);
            }
            finally
            {
                // A strict scene rethrows a handler's fault; what was not delivered yet waits for the next delivery.
                for (var j = i + 1; j < _delivering.Count; j++) _dirty.Add(_delivering[j]);
                _delivering.Clear();
            }
        }
    }

    public void Clear()
    {
        _pairs.Clear();
        _dirty.Clear();
        _delivering.Clear();
        ReportedCount = 0;
    }

    private void Change(Contact contact, int delta)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not PhysicsCollider2D a || fb.Tag is not PhysicsCollider2D b) return;
        if (!a.IsTrigger && !b.IsTrigger) return;
        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            if (delta < 0) return;
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            _pairs.Add(key, pair);
        }
        pair.Touching = Math.Max(0, pair.Touching + delta);
        if (pair.Dirty) return;
        pair.Dirty = true;
        _dirty.Add(pair);
    }

    private void Process(ContactPair pair)
    {
        pair.Dirty = false;
        var touching = pair.Touching > 0;
        if (touching == pair.Reported)
        {
            if (!touching) Release(pair);
            return;
        }
        pair.Reported = touching;
        ReportedCount += touching ? 1 : -1;
        var (a, b) = (pair.A, pair.B);
        if (touching)
        {
            pair.BodyNodeA = BodyNodeOf(a);
            pair.BodyNodeB = BodyNodeOf(b);
        }
        var (bodyA, bodyB) = (pair.BodyNodeA, pair.BodyNodeB);
        var key = pair.Key;
        if (!touching) Release(pair);
        // A collider put back for a recycled copy has a new id: the end of its old life is not news to its new one.
        if (IsOfPair(a, key)) Send(a.Node, bodyA, b, touching);
        if (IsOfPair(b, key)) Send(b.Node, bodyB, a, touching);
    }

    private static bool IsOfPair(PhysicsCollider2D c, long key) => c.Id == (int)(key >> 32) || c.Id == (int)key;

    private void Send(Node colliderNode, Node? bodyNode, PhysicsCollider2D other, bool began)
    {
        dispatch.Trigger(colliderNode, other, began);
        if (bodyNode is not null && bodyNode != colliderNode) dispatch.Trigger(bodyNode, other, began);
    }

    private static Node? BodyNodeOf(PhysicsCollider2D c) => c.ReportsToBody ? c.Owner?.Node : null;

    private void Release(ContactPair pair)
    {
        _pairs.Remove(pair.Key);
        pair.Reset();
        _pool.Push(pair);
    }
}
