/*
 * Checks where shots and shells appear, how the two gun copies hand over their markers, and how a
 * projectile is removed. Gun builds a bare scene without a driver, so nothing moves by itself:
 * tests call the spawn and trigger methods directly, then RunPendingStarts to let spawned nodes
 * start. Whether a copy spawns depends on its markers being active, and a marker leaving the view
 * switches itself off and its counterpart on.
 */
using System.Numerics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Run;

[Collection("Game statics")]
public class ShotEffectsTests
{
    private static (GameScene scene, Node right, Node left) Gun()
    {
        var services = new EngineServices { Log = new MemoryLog(), Store = new MemoryPreferenceStore(), Web = new FakeWebClient() };
        var scene = new GameScene("Test", services) { Strict = true };
        // Child order matters to the tests: each copy holds Shot, and Shot holds the muzzle first
        // and the shell marker second. Only one copy gets active markers, so one of the two can
        // spawn.
        Node Copy(string name, float x, bool markersActive)
        {
            var copy = new Node(name) { LocalPosition = new Vector3(x, 0, 0) };
            var shot = new Node("Shot");
            shot.SetParent(copy);
            shot.AddComponent<SpawnBullet>();
            var muzzle = new Node("Muzzle") { Tag = "BulletPlace", LocalPosition = new Vector3(0.2f, -0.5f, 0), LocalRotation = 30 };
            var shell = new Node("Shell") { Tag = "BulletShellPlace", LocalPosition = new Vector3(0.3f, 0, 0) };
            muzzle.SetParent(shot);
            shell.SetParent(shot);
            muzzle.AddComponent<BulletPlace>();
            shell.AddComponent<BulletPlace>();
            muzzle.SetActive(markersActive);
            shell.SetActive(markersActive);
            return copy;
        }
        var right = Copy("Right", 0, true);
        var left = Copy("Left", -5.64f, false);
        // Links each marker to the same marker on the other copy, in both directions; this needs
        // both copies built first.
        foreach (var (a, b) in new[] { (right, left), (left, right) })
        {
            for (var i = 0; i < 2; i++) a.GetChild(0).GetChild(i).GetComponent<BulletPlace>()!.bulletPlace = b.GetChild(0).GetChild(i);
        }
        var bullet = new Node("BulletFly (1)");
        new Node("Body").SetParent(bullet);
        bullet.GetChild(0).AddComponent<BulletFly>();
        var shellTemplate = new Node("Bullet Shell");
        shellTemplate.AddComponent<BulletShellFly>();
        // The templates are never added to the scene, so a root found under either name is a
        // spawned one.
        GameState.SetShotTemplates(bullet, shellTemplate);
        scene.Add(right);
        scene.Add(left);
        scene.Load();
        return (scene, right, left);
    }

    [Fact]
    public void Only_the_copy_with_active_markers_spawns_and_the_projectile_starts_at_its_muzzle()
    {
        var (scene, right, left) = Gun();
        // Both copies are asked to spawn, so the single bullet and single shell below show that
        // the inactive copy made none.
        foreach (var copy in new[] { right, left })
        {
            copy.GetChild(0).GetComponent<SpawnBullet>()!.BulletSpawn();
            copy.GetChild(0).GetComponent<SpawnBullet>()!.BulletShellSpawn();
        }
        scene.Hooks.RunPendingStarts();
        var bullets = scene.Roots.Where(r => r.Name == "BulletFly (1)").ToList();
        var shells = scene.Roots.Where(r => r.Name == "Bullet Shell").ToList();
        Assert.Single(bullets);
        Assert.Single(shells);
        var muzzle = right.GetChild(0).GetChild(0);
        Near(muzzle.Position, bullets[0].Position);
        Assert.Equal(30f, bullets[0].Rotation, 3);
        Near(right.GetChild(0).GetChild(1).Position, shells[0].Position);

        // Moving the gun by (1, 1, 0) must leave the bullet behind: the muzzle's new place minus
        // that offset is where the bullet started.
        right.LocalPosition = new Vector3(1, 1, 0);
        Near(muzzle.Position - new Vector3(1, 1, 0), bullets[0].Position);
    }

    [Fact]
    public void A_marker_leaving_the_view_hands_over_to_the_other_copy_and_other_contacts_do_nothing()
    {
        var (scene, right, left) = Gun();
        var view = new Node("View") { Tag = "MainCamera" };
        var viewCollider = view.AddComponent<BoxCollider2D>();
        var other = new Node("Coin") { Tag = "Untagged" }.AddComponent<BoxCollider2D>();
        var muzzle = right.GetChild(0).GetChild(0);
        var place = muzzle.GetComponent<BulletPlace>()!;

        // A collider without the camera's tag leaves the marker on, so the tag decides the
        // handover and not the contact alone.
        place.OnTriggerEnded(other);
        Assert.True(muzzle.ActiveSelf);

        place.OnTriggerEnded(viewCollider);
        Assert.False(muzzle.ActiveSelf);
        Assert.True(left.GetChild(0).GetChild(0).ActiveSelf);

        // The left copy was inactive at the start; its bullet shows that the handover moves the
        // spawning too.
        left.GetChild(0).GetComponent<SpawnBullet>()!.BulletSpawn();
        scene.Hooks.RunPendingStarts();
        var bullet = scene.Roots.Single(r => r.Name == "BulletFly (1)");
        Near(left.GetChild(0).GetChild(0).Position, bullet.Position);

        // On a menu gun's markers nothing is swapped.
        var menuPlace = right.GetChild(0).GetChild(1).GetComponent<BulletPlace>()!;
        menuPlace.menu = true;
        menuPlace.OnTriggerEnded(viewCollider);
        Assert.True(right.GetChild(0).GetChild(1).ActiveSelf);
        Assert.False(left.GetChild(0).GetChild(1).ActiveSelf);
    }

    /// <summary>
    /// Compares by distance, as positions worked out through parent nodes can differ by rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    [Fact]
    public void BulletDestroy_removes_the_whole_projectile()
    {
        var (scene, right, _) = Gun();
        right.GetChild(0).GetComponent<SpawnBullet>()!.BulletSpawn();
        scene.Hooks.RunPendingStarts();
        var bullet = scene.Roots.Single(r => r.Name == "BulletFly (1)");
        // BulletFly sits on the child Body, yet the root must go; removal is only queued at this
        // point, so the pending mark is checked.
        bullet.GetChild(0).GetComponent<BulletFly>()!.BulletDestroy();
        Assert.True(scene.IsDestroyPending(bullet));
    }
}
