using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Level;

/// <summary>A speed booster: sounds and plays its clip when the gun touches it; the gun side gives the boost.</summary>
public class Speed : Behaviour, ITriggerHandler, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    public void OnTriggerBegan(Collider2D other)
    {
        if (other.Node.Tag != "GunUI") return;
        // The clip moves the booster out of reach too, but only when animation next runs, after the frame's steps.
        PickupReach.TakeAway(Node);
        Node.GetComponent<AudioSource>()?.Play();
        Node.Parent?.GetComponent<Animator>()?.Play("SpeedDestroy");
    }

    public void OnTriggerEnded(Collider2D other)
    {
    }
}
