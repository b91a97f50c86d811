using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>Two colliders that touch or touched: how many of their fixture pairs touch now, and what was last reported.</summary>
internal sealed class ContactPair
{
    public long Key;
    public PhysicsCollider2D A = null!;
    public PhysicsCollider2D B = null!;
    public int Touching;
    public bool Reported;
    public bool Dirty;

    /// <summary>The body nodes told of the begin, so that the end goes to the same nodes even after a collider left its body.</summary>
    public Node? BodyNodeA;
    public Node? BodyNodeB;

    public void Reset()
    {
        A = B = null!;
        BodyNodeA = BodyNodeB = null;
        Touching = 0;
        Reported = Dirty = false;
        Key = 0;
    }
}
