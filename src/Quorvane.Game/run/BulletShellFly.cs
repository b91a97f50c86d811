using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>An ejected shell: starts at the active shell marker and bursts its particles.</summary>
public class BulletShellFly : Behaviour, IStart, IRecyclable
{
    public Node? bulletShellPlace;

    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    public void OnStart()
    {
        bulletShellPlace = FindWithTag("BulletShellPlace");
        if (bulletShellPlace is null) return;
        Node.Position = bulletShellPlace.Position;
        Node.Rotation = bulletShellPlace.Rotation;
        Node.GetComponent<ParticleEmitter>()?.Play();
    }

    /// <summary>Removes the shell once its toss is over; its clip calls this last.</summary>
    public void BulletShellDestroy() => Destroy(Node);
}
