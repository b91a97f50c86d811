using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>A projectile: starts at the active muzzle marker and flies by its own animation, which ends it.</summary>
public class BulletFly : Behaviour, IStart, IRecyclable
{
    public Node? bulletPlace;

    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    public void OnStart()
    {
        bulletPlace = FindWithTag("BulletPlace");
        var root = Node.Parent;
        if (root is null || bulletPlace is null) return;
        root.Position = bulletPlace.Position;
        root.Rotation = bulletPlace.Rotation;
    }

    /// <summary>Removes the projectile with everything under its root.</summary>
    public void BulletDestroy() => Destroy(Node.Parent ?? Node);
}
