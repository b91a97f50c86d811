/*
 * Covers how one copy of the gun reacts to what it touches: side walls, boosters, refills,
 * blockers, the bottom trigger and tags without effect. The World helper builds a camera that can
 * shake and a gun of two copies, points the static gun bodies at them and runs a frame. Most tests
 * then call the first copy's trigger handler with a tagged contact and read the outcome from the
 * nodes, the static request flags, the store or the recorded vibration. One test lets the physics
 * produce the wall contact instead.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Level;

[Collection(GameStaticsCollection.Name)]
public sealed class GunColliderTests
{
    public GunColliderTests() => GameStatics.Reset();

    private static (World World, GunRig Gun, Node Camera) World(Action<GameScene>? more = null)
    {
        GunRig? gun = null;
        Node? camera = null;
        // Written with its namespace because this class has a method called World, which would
        // hide the type in this expression.
        var world = Quorvane.Harness.World.FromNodes(scene =>
        {
            camera = scene.Add(new Node("Camera") { LocalPosition = new Vector3(0, 10, -1) });
            camera.AddComponent<Camera>();
            camera.AddComponent<CameraShake>();
            gun = new GunRig(scene, new Vector2(1, 3));
            more?.Invoke(scene);
        });
        // The bodies exist only once the builder has run, so the statics are assigned here, still
        // ahead of the first frame.
        Gun.gunRight = gun!.FirstBody;
        Gun.gunLeft = gun.SecondBody;
        world.Frame();
        return (world, gun, camera!);
    }

    /// <summary>
    /// The left wall adds 5.64 to the other copy's x and the right wall subtracts it: 1.0 + 5.64 =
    /// 6.64 and 1.0 - 5.64 = -4.64.
    /// </summary>
    [Theory]
    [InlineData("LSide", 1.0f, 6.64f)]
    [InlineData("RSide", 1.0f, -4.64f)]
    [InlineData("LSide", -2.75f, 2.89f)]
    [InlineData("RSide", 2.75f, -2.89f)]
    public void A_copy_touching_a_side_wall_lands_5_64_units_beside_the_other_copy_at_its_own_height(string wall, float otherX, float expectedX)
    {
        var (_, gun, _) = World();
        gun.Second.Position = new Vector3(otherX, 3, 0);
        // An x of -9 is far from each expected result, so the landing place must come from the
        // other copy and not from where this one stood.
        gun.First.Position = new Vector3(-9, 7.25f, 0);
        gun.First.Rotation = 33;

        gun.FirstCollider.OnTriggerBegan(Parts.Other(wall));

        Assert.Equal(expectedX, gun.First.Position.X, 4);
        Assert.Equal(7.25f, gun.First.Position.Y);
        Assert.Equal(33f, gun.First.Rotation, 3);
    }

    [Fact]
    public void A_copy_crossing_the_left_wall_in_the_physics_keeps_its_velocity_and_spin()
    {
        var (world, gun, _) = World(scene =>
        {
            var wall = scene.Add(new Node("Left wall") { Tag = "LSide", LocalPosition = new Vector3(-2.9f, 0, 0) });
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 40);
        });
        // The copies start 5.64 apart and move left together at 3 units a second; the first has
        // about half a unit to go before its centre is near the wall's right edge at -2.8.
        gun.First.Position = new Vector3(-2.2f, 3, 0);
        gun.Second.Position = new Vector3(-2.2f + 5.64f, 3, 0);
        gun.FirstBody.Velocity = new Vector2(-3, 0);
        gun.SecondBody.Velocity = new Vector2(-3, 0);
        gun.FirstBody.AngularVelocity = 90;
        gun.SecondBody.AngularVelocity = 90;

        // The first copy starts at -2.2 and moves left, so its x can pass 3 only through the wrap.
        Assert.True(world.Driver.RunUntil(() => gun.First.Position.X > 3, maxFrames: 60), "the first copy never wrapped");

        Assert.Equal(gun.Second.Position.X + 5.64f, gun.First.Position.X, 1);
        Assert.Equal(3f, gun.First.Position.Y, 3);
        Assert.Equal(-3f, gun.FirstBody.Velocity.X, 3);
        Assert.Equal(90f, gun.FirstBody.AngularVelocity, 2);
        // Further frames show that the physics step does not put the body back where it was before
        // the wrap.
        world.Driver.Frames(3);
        Assert.True(gun.First.Position.X > 3, "the body did not stay where the wrap put it");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_booster_asks_the_gun_for_a_kick_counts_it_and_vibrates_only_when_vibration_is_on(int vibration, int pulses)
    {
        var (world, gun, _) = World();
        GameState.SetVibration(vibration);
        // Starting at 4 shows that the booster adds to the stored count; from an empty store,
        // writing a plain 1 would pass too.
        world.Store.SetInt(StoredKeys.CollectSpeed, 4);

        gun.FirstCollider.OnTriggerBegan(Parts.Other("Speed"));

        Assert.True(Gun.speedUp);
        Assert.False(Gun.reload);
        Assert.Equal(5, world.Store.GetInt(StoredKeys.CollectSpeed));
        // Repeat gives one pulse of 50 or an empty list, so the case with vibration off also
        // proves that no pulse was sent.
        Assert.Equal(Enumerable.Repeat(50, pulses), world.Vibration.Pulses);
    }

    [Fact]
    public void A_refill_asks_the_gun_to_reload_and_counts_it_without_vibrating()
    {
        var (world, gun, _) = World();
        // Vibration is on, so the empty pulse list below is due to the refill and not to the
        // setting.
        GameState.SetVibration(1);

        gun.FirstCollider.OnTriggerBegan(Parts.Other("Bullet"));

        Assert.True(Gun.reload);
        Assert.False(Gun.speedUp);
        Assert.Equal(1, world.Store.GetInt(StoredKeys.CollectBullets));
        Assert.Empty(world.Vibration.Pulses);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_blocker_stops_both_copies_keeps_their_spin_and_shakes_the_camera(int vibration, int pulses)
    {
        var (world, gun, camera) = World();
        GameState.SetVibration(vibration);
        gun.FirstBody.Velocity = new Vector2(1, 4);
        gun.SecondBody.Velocity = new Vector2(1, 4);
        gun.FirstBody.AngularVelocity = 120;
        gun.SecondBody.AngularVelocity = 120;

        gun.FirstCollider.OnTriggerBegan(Parts.Other("Blocker"));

        Assert.Equal(Vector2.Zero, gun.FirstBody.Velocity);
        Assert.Equal(Vector2.Zero, gun.SecondBody.Velocity);
        Assert.Equal(120f, gun.FirstBody.AngularVelocity, 3);
        Assert.Equal(120f, gun.SecondBody.AngularVelocity, 3);
        Assert.Equal(Enumerable.Repeat(50, pulses), world.Vibration.Pulses);
        // The drawn view jolts; the camera's node, which the walls and the death trigger ride, stays put.
        var view = camera.GetComponent<Camera>()!;
        Assert.InRange(view.ShakeOffset.X, -0.2f, 0.2f);
        // Zero lies inside the range checked above, so this line is what proves that the view
        // moved at all.
        Assert.NotEqual(0f, view.ShakeOffset.X);
        Assert.Equal(new Vector3(0, 10, -1), camera.Position);
        // By 0.15 s the shake must be over and the offset back at exactly zero, with no drift left
        // behind.
        world.Seconds(0.15);
        Assert.Equal(Vector2.Zero, view.ShakeOffset);
        Assert.Equal(new Vector3(0, 10, -1), camera.Position);
    }

    [Fact]
    public void The_bottom_trigger_switches_off_the_whole_gun()
    {
        var (_, gun, _) = World();

        gun.FirstCollider.OnTriggerBegan(Parts.Other("BSide"));

        // Only the first copy was touched, yet the second must go too, so it is the gun's node
        // that is switched off.
        Assert.False(gun.Gun.ActiveSelf);
        Assert.False(gun.First.IsLive);
        Assert.False(gun.Second.IsLive);
    }

    /// <summary>
    /// The lower-case speed row shows that tags are matched by exact case, since Speed itself is a
    /// booster.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("Layer")]
    [InlineData("GunUI")]
    [InlineData("speed")]
    [InlineData("MainCamera")]
    public void Other_tags_change_nothing(string tag)
    {
        var (world, gun, camera) = World();
        GameState.SetVibration(1);
        var before = gun.First.Position;

        gun.FirstCollider.OnTriggerBegan(Parts.Other(tag));

        Assert.Equal(before, gun.First.Position);
        Assert.False(Gun.speedUp);
        Assert.False(Gun.reload);
        Assert.True(gun.Gun.ActiveSelf);
        Assert.Empty(world.Recorded.IntWrites);
        Assert.Empty(world.Vibration.Pulses);
        Assert.Equal(0f, camera.Position.X);
    }
}
