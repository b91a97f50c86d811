namespace Quorvane.Engine.Physics;

// Joins and leaves: bodies and colliders enter and leave the library's world between steps, never during one.
public sealed partial class PhysicsWorld
{
    private void Flush()
    {
        if (_bodyChanges.Count == 0 && _colliderChanges.Count == 0) return;
        // Colliders leave first and bodies shed their fixtures before they leave, so no fixture outlives its body in the world.
        foreach (var c in _colliderChanges)
        {
            if (!c.Wanted && c.Index >= 0) RemoveCollider(c);
        }
        var rebindAll = false;
        foreach (var rb in _bodyChanges)
        {
            rb.Queued = false;
            if (!rb.Wanted && rb.InWorld) RemoveBody(rb);
            else if (rb.Wanted && !rb.InWorld) AddBody(rb);
            else continue;
            rebindAll = true;
        }
        _bodyChanges.Clear();
        foreach (var c in _colliderChanges)
        {
            c.Queued = false;
            if (c.Wanted && c.Index < 0) AddCollider(c);
        }
        _colliderChanges.Clear();
        // A body that came or went changes which body the colliders below it belong to.
        foreach (var c in _colliders)
        {
            if (c.ShapeDirty || (rebindAll && FindOwner(c) != c.Owner)) Build(c);
        }
    }

    private void AddBody(Rigidbody2D rb)
    {
        _world.Add(rb.Body);
        rb.InWorld = true;
        rb.MarkPoseFromNode();
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        QueueMass(rb);
    }

    private void RemoveBody(Rigidbody2D rb)
    {
        while (rb.Colliders.Count > 0)
        {
            var c = rb.Colliders[^1];
            DetachFixtures(c);
            c.ShapeDirty = true;
        }
        _world.Remove(rb.Body);
        rb.InWorld = false;
        SwapRemove(_bodies, rb.Index, (b, i) => b.Index = i);
        rb.Index = -1;
    }

    private void AddCollider(PhysicsCollider2D c)
    {
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.ShapeDirty = true;
    }

    private void RemoveCollider(PhysicsCollider2D c)
    {
        if (c.OwnBody is { } own && c.Owner is null && c.Fixtures.Count > 0)
        {
            // The body leaves the world with its fixtures on it, to be taken up again (Build).
            _world.Remove(own);
            c.ParkedBody = own;
            c.ParkedVersion = c.ShapeVersion;
            c.ParkedPose = c.BuiltPose;
            c.ParkedMass = c.ShapeMass;
            c.ParkedInertia = c.ShapeInertia;
            c.Fixtures.Clear();
            c.OwnBody = null;
        }
        DetachFixtures(c);
        if (c.OwnBody is { } body)
        {
            _world.Remove(body);
            c.OwnBody = null;
        }
        SwapRemove(_colliders, c.Index, (x, i) => x.Index = i);
        c.Index = -1;
        c.ShapeDirty = false;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private static Rigidbody2D? FindOwner(PhysicsCollider2D c)
    {
        for (var n = c.Node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D { Wanted: true, InWorld: true } rb) return rb;
            }
        }
        return null;
    }
}
