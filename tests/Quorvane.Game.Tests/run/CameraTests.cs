/*
 * Runs the camera's components in a real game loop without a window. Build makes a scene with a
 * camera and a target, enables the follower once the scene is loaded and runs one frame, after
 * which the tests move the target, step the driver and read the camera's node or view. They cover
 * the view's width, the upward follow and the shake.
 */
using System.Numerics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Run;

[Collection("Game statics")]
public class CameraTests
{
    private sealed class Setup
    {
        public required HeadlessDriver Driver;
        public required Node Camera;
        public required Node Target;
        public required CameraMovement Follow;
    }

    private static Setup Build(Vector2 screen)
    {
        // The scene factory fills these two when LoadSceneNow calls it, so they may be used only
        // after that call.
        Node? camera = null;
        Node? target = null;
        var services = new EngineServices { Log = new MemoryLog(), Store = new MemoryPreferenceStore(), Web = new FakeWebClient() };
        var loop = new GameLoop(services, (name, s) =>
        {
            var scene = new GameScene(name, s);
            camera = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -1) };
            camera.AddComponent<Camera>();
            camera.AddComponent<CameraMovement>().Enabled = false;
            camera.AddComponent<CameraShake>();
            target = new Node("Copy") { Tag = "GunUI" };
            scene.Add(camera);
            scene.Add(target);
            return scene;
        }) { Strict = true, ScreenSize = screen };
        loop.LoadSceneNow("Quorvane");
        var follow = camera!.GetComponent<CameraMovement>()!;
        follow.Enabled = true;
        var driver = new HeadlessDriver(loop);
        // Nothing here sets the follower's target or offSet: CameraMovement has done so itself by
        // the end of this frame, which the first test checks.
        driver.Frame();
        return new Setup { Driver = driver, Camera = camera, Target = target!, Follow = follow };
    }

    [Theory]
    [InlineData(1080, 1920, 4.8889f)]
    [InlineData(1440, 2560, 4.8889f)]
    [InlineData(540, 960, 4.8889f)]
    [InlineData(1080, 2340, 5.9583f)]
    public void The_view_is_five_and_a_half_units_wide_on_every_screen(float w, float h, float size)
    {
        var setup = Build(new Vector2(w, h));
        var camera = setup.Camera.GetComponent<Camera>()!;
        // The size is half the view's height: 2.75 * 1920 / 1080 = 4.8889, and 2.75 * 2340 / 1080
        // = 5.9583. A taller screen shows more height, never less width.
        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.Equal(2.75f, camera.HalfWidth, 3);
        Assert.Equal(setup.Target, setup.Follow.target);
        Assert.Equal(new Vector3(0, 1, -1), setup.Follow.offSet);
    }

    [Fact]
    public void The_camera_closes_an_eighth_of_the_gap_per_sixtieth_of_a_second_upward_and_never_moves_down()
    {
        var setup = Build(new Vector2(1080, 1920));
        // Read after Build's frame, as the follower may already have moved the camera.
        var start = setup.Camera.Position.Y;
        setup.Target.LocalPosition = new Vector3(0, 9, 0);
        // Five physics steps are a tenth of a second: the gap closes as six frames of an eighth each did at 60 frames a second.
        setup.Driver.FrameDelta = 0.02;
        setup.Driver.Frames(5);
        // The goal is 10, the target's 9 plus the offset's 1. Six closings of an eighth leave
        // 0.875^6, about 0.449 of the gap, so the camera has covered some 55 percent of it.
        Assert.Equal(start + (10 - start) * (1 - MathF.Pow(0.875f, 6)), setup.Camera.Position.Y, 3);
        setup.Driver.FrameDelta = 1.0 / 60;
        setup.Driver.Frames(200);
        Assert.Equal(10f, setup.Camera.Position.Y, 2);
        // The target moves sideways as well as down, to show that the camera follows neither.
        setup.Target.LocalPosition = new Vector3(2, -30, 0);
        setup.Driver.Frames(30);
        Assert.Equal(10f, setup.Camera.Position.Y, 2);
        Assert.Equal(0f, setup.Camera.Position.X);
        Assert.Equal(-1f, setup.Camera.Position.Z);
    }

    [Fact]
    public void A_shake_stays_within_its_magnitude_keeps_the_height_and_ends_at_the_centre()
    {
        var setup = Build(new Vector2(1080, 1920));
        var shaker = setup.Camera.GetComponent<CameraShake>()!;
        // Height 3 is above the follower's goal of 1, and the camera never moves down, so the
        // follower leaves the node still during the shake.
        setup.Camera.LocalPosition = new Vector3(0, 3, -1);
        shaker.StartCoroutine(CameraShake.Shake(0.5f, 0.2f));
        var view = setup.Camera.GetComponent<Camera>()!;
        var xs = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            xs.Add(view.ShakeOffset.X);
            // Only the drawing moves: the node, which the walls and the death trigger ride, stays where the run put it.
            Assert.Equal(new Vector3(0, 3, -1), setup.Camera.Position);
            setup.Driver.Frame();
        }
        Assert.All(xs, x => Assert.InRange(x, -0.2f, 0.2f));
        // Without this check a shake that did nothing would pass the range test above.
        Assert.Contains(xs, x => x != 0);
        Assert.Equal(Vector2.Zero, view.ShakeOffset);

        // No frame runs after this start, so a shake of no length must leave the view centred at
        // once.
        shaker.StartCoroutine(CameraShake.Shake(0f, 0.2f));
        Assert.Equal(Vector2.Zero, view.ShakeOffset);
    }
}
