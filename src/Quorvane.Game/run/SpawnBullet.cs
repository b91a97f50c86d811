using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>Answers the shot clip's events by spawning projectiles and shells, but only while this gun copy's markers are active.</summary>
public class SpawnBullet : Behaviour
{
    public void BulletSpawn() => SpawnAtMuzzle(Data.firstBullet);

    public void SecondBulletSpawn() => SpawnAtMuzzle(Data.secondBullet);

    public void ThirdBulletSpawn() => SpawnAtMuzzle(Data.thirdBullet);

    public void LaserSpawn() => SpawnAtMuzzle(Data.laser);

    public void RocketSpawn() => SpawnAtMuzzle(Data.rocket);

    public void BulletShellSpawn()
    {
        if (Node.ChildCount > 1 && Node.GetChild(1).ActiveSelf && Data.bulletShell is { } shell) Instantiate(shell);
    }

    private void SpawnAtMuzzle(Node? template)
    {
        if (Node.ChildCount == 0 || !Node.GetChild(0).ActiveSelf || template is null) return;
        Instantiate(template);
        // A run gun's muzzle marker carries the flash; a carousel gun's has none.
        var muzzle = Node.GetChild(0);
        for (var i = 0; i < muzzle.ChildCount; i++) muzzle.GetChild(i).GetComponent<MuzzleFlash>()?.Flash();
    }
}
