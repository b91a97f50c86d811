/*
 * Builds the gun scene in memory and hands tests the driver, store, sound and vibration recorders
 * to act on it and read the results. The constructor resets the class-wide values, builds the
 * nodes, then looks up the gun the scene holds. A test usually calls Settle next, sets a trigger
 * and steps the driver. Values a test wants to differ from the reset must be set after
 * construction, or kept with resetStatics off.
 */
using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Run;

/// <summary>A run gun built in code (the node, two copies with bodies) in a scene without gravity, stepped at 0.02 s per frame.</summary>
public sealed class GunFixture
{
    public const float Power = 10f;
    public const float Spin = 40f;
    /// <summary>
    /// At 0.02 s per frame this is five steps between shots, a spacing the tests count on.
    /// </summary>
    public const float Recoil = 0.1f;

    public GunFixture(int fullAmmo = 10, float angle = 0f, Vector2? gravity = null, bool resetStatics = true)
    {
        // Comes before the scene is built, because creating the gun writes some of these statics
        // itself and would have its work undone.
        if (resetStatics) ResetStatics();
        Store = new MemoryPreferenceStore();
        World = World.FromNodes(scene =>
        {
            var settings = new Node("Physics");
            settings.AddComponent(new PhysicsSettings { Gravity = gravity ?? Vector2.Zero });
            scene.Add(settings);
            var gun = new Node("Gun") { Tag = "Gun" };
            gun.AddComponent(new AudioSource { Sound = "shot_bullet" });
            gun.AddComponent(new Gun { gunPower = Power, rotationSpeed = Spin, recoilTime = Recoil, fullAmmo = fullAmmo });
            for (var i = 0; i < 2; i++)
            {
                var copy = new Node(i == 0 ? "Right" : "Left") { LocalPosition = new Vector3(i * 5.64f, 0, 0), LocalRotation = angle };
                copy.SetParent(gun);
                // With unit mass and inertia, a force of 10 over one 0.02 s step changes the speed
                // by exactly 0.2, so tests can work out velocities by hand.
                copy.AddComponent(new Rigidbody2D { Mass = 1f, Inertia = 1f });
                if (i == 0) copy.AddComponent(new AudioSource { Sound = "empty_click" });
                new Node("Shot").SetParent(copy);
            }
            scene.Add(gun);
        }, Store, frameDelta: 0.02);
        // Looked up once, so after a scene reload these still refer to the gun of the earlier
        // scene.
        GunNode = Driver.Scene.FindWithTag("Gun")!;
        Gun = GunNode.GetComponent<Gun>()!;
    }

    /// <summary>The world the gun lives in, built by the harness from the nodes above.</summary>
    public World World { get; }
    public HeadlessDriver Driver => World.Driver;
    public MemoryPreferenceStore Store { get; }
    public RecordingAudio Audio => World.Audio;
    public RecordingVibration Vibration => World.Vibration;
    public Node GunNode { get; }
    public Gun Gun { get; }
    /// <summary>
    /// Right and Left rest on child order: the loop above adds Right first, at x = 0, then Left at
    /// 5.64.
    /// </summary>
    public Rigidbody2D Right => GunNode.GetChild(0).GetComponent<Rigidbody2D>()!;
    public Rigidbody2D Left => GunNode.GetChild(1).GetComponent<Rigidbody2D>()!;

    /// <summary>Lets the opening kick play out and stops both copies, so the next step shows only what the test does.</summary>
    public void Settle()
    {
        Driver.Frame();
        Driver.Seconds(0.3);
        // Only the speeds are cleared; the copies stay wherever the kick moved and turned them.
        StopBodies();
    }

    public void StopBodies()
    {
        foreach (var body in new[] { Right, Left })
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
        }
    }

    public void TurnTo(float angle)
    {
        Right.MoveRotation(angle);
        Left.MoveRotation(angle);
    }

    public static void ResetStatics()
    {
        GameState.SetTouching(false);
        Gun.speedUp = false;
        Gun.reload = false;
        Gun.recoil = false;
        Gun.firstShot = true;
        GameState.SetVibration(0);
        GameState.SetMotionScale(1f);
        // These references outlive a scene, so a gun built later would otherwise find effects and
        // a gauge from an earlier test.
        CameraShake.cam = null;
        ScreenGlow.glow = null;
        VerticalShot.childs = null;
        Ammo.ammo = null;
        Ammo.ammoText = null;
    }
}
