using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Level;

/// <summary>A blocker: plays its hit effect when the gun runs into it and stays; the gun side stops the gun.</summary>
public class Blocker : Behaviour, ITriggerHandler, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    public void OnTriggerBegan(Collider2D other)
    {
        if (other.Node.Tag != "GunUI") return;
        var root = Node.Parent;
        if (root is null) return;
        root.GetComponent<Animator>()?.PlayDefault();
        if (root.ChildCount > 1) root.GetChild(1).GetComponent<ParticleEmitter>()?.Play();
    }

    public void OnTriggerEnded(Collider2D other)
    {
    }
}
