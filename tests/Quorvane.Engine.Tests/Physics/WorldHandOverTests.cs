using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using static Quorvane.Engine.Tests.Physics.PhysicsScene;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>The next scene takes over the last one's physics world, emptied: nothing of the old scene may act in it.</summary>
public class WorldHandOverTests
{
    [Fact]
    public void After_a_reload_the_world_holds_only_the_new_scene_with_default_gravity()
    {
        var journal = new List<string>();
        var firstScene = true;
        var scene = new PhysicsScene(() =>
        {
            if (firstScene)
            {
                // A sensor where the next scene's ball will fall, and a body resting in it.
                var floor = Sensor("OldFloor", Vector2.Zero, 4f, 0.4f);
                Log(floor, journal);
                var resting = Body("Resting", Vector2.Zero, out _);
                Box(resting, 0.2f, 0.2f);
                return [floor, resting];
            }
            var ball = Body("Ball", new Vector2(0f, 1f), out _, gravityScale: 1f);
            Box(ball, 0.2f, 0.2f);
            Log(ball, journal);
            return [ball];
        });
        scene.Physics.Gravity = new Vector2(0, -1);
        scene.Steps(5);
        Assert.Contains("OldFloor began Untagged/Resting", journal);

        firstScene = false;
        scene.World.Loop.LoadSceneNow("Test");
        journal.Clear();
        scene.Steps(1);
        var ball = scene.Scene.Roots[0].GetComponent<Rigidbody2D>()!;

        Assert.Equal(-9.81f * (float)Step, ball.Velocity.Y, 3);
        scene.Steps(60);
        Assert.True(scene.Scene.Roots[0].Position.Y < -1f);
        Assert.Empty(journal);
    }
}
