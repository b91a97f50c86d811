using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Level;

/// <summary>An ammo refill: plays its clip when the gun touches it and is removed 0.7 seconds later; the gun side refills.</summary>
public class Bullet : Behaviour, ITriggerHandler, IRecyclable
{
    /// <summary>Seconds from the pickup to the removal of the whole refill.</summary>
    public const double RemovalDelay = 0.7;

    public void OnTriggerBegan(Collider2D other)
    {
        if (other.Node.Tag != "GunUI") return;
        // The clip moves the refill out of reach too, but only when animation next runs, after the frame's steps.
        PickupReach.TakeAway(Node);
        StartCoroutine(BulletDestroy(), nameof(BulletDestroy));
    }

    public void OnTriggerEnded(Collider2D other)
    {
    }

    // Made with the refill and kept when its layer is recycled, so a pickup allocates nothing; idle once the refill is destroyed.
    private readonly TimedRoutine<Node?> _removal;

    public Bullet() => _removal = new TimedRoutine<Node?>(StartRemoval, FinishRemoval);

    // Its only state is the removal routine above.
    public void ResetForReuse()
    {
    }

    /// <summary>The removal: the parent plays "BulletDestroy" and is destroyed 0.7 seconds later.</summary>
    public IEnumerator<Wait> BulletDestroy() => _removal.WithSteps(Node.Parent, RemovalDelay);

    private static void StartRemoval(Node? root) => root?.GetComponent<Animator>()?.Play("BulletDestroy");

    private void FinishRemoval(Node? root) => Destroy(root ?? Node);
}
