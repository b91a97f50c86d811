/*
 * Checks where a camera is drawn between simulation steps. MovedByStep records where the last
 * step's move began and ended, and DrawnCentre takes the node's present centre and a fraction to
 * place the view on that move. Setup runs one frame before handing over the camera, so the tests
 * record their moves on a live scene.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Rendering;

/// <summary>A camera moved by the simulation is drawn between the places of its last step's move, as bodies are; the shake is added on top.</summary>
public sealed class CameraDrawnCentreTests
{
    private static (World World, Camera Camera) Setup()
    {
        Camera? camera = null;
        var world = World.Standalone(() =>
        {
            var node = new Node("Main Camera") { LocalPosition = new Vector3(0, 4, -1) };
            camera = node.AddComponent<Camera>();
            return [node];
        }, frameDelta: 0.02);
        world.Driver.Frame();
        return (world, camera!);
    }

    [Fact]
    public void The_view_is_drawn_between_the_last_steps_move_and_at_the_node_once_another_step_ran()
    {
        var (world, camera) = Setup();
        camera.Node.LocalPosition = new Vector3(0, 6, -1);
        camera.MovedByStep(new Vector2(0, 4), new Vector2(0, 6));

        // Half way from 4 to 6 is 5.
        Assert.Equal(new Vector2(0, 5), camera.DrawnCentre(new Vector2(0, 6), 0.5f));
        camera.ShakeOffset = new Vector2(0.1f, 0);
        // Fraction 0 gives the start of the move, 4, and the shake's 0.1 is added without being
        // blended.
        Assert.Equal(new Vector2(0.1f, 4), camera.DrawnCentre(new Vector2(0, 6), 0f));

        // This frame runs a step that reports no camera move, so the recorded one expires and the
        // same fraction of 0.5 now gives 6.
        world.Driver.Frame();
        Assert.Equal(new Vector2(0.1f, 6), camera.DrawnCentre(new Vector2(0, 6), 0.5f));
    }

    [Fact]
    public void A_node_moved_by_code_after_the_step_is_drawn_where_it_is()
    {
        var (_, camera) = Setup();
        camera.MovedByStep(new Vector2(0, 4), new Vector2(0, 6));

        // The centre passed in, 20, is not the recorded end of 6, so the move no longer describes
        // the node and is ignored. Blending would drag a jump out across the screen.
        Assert.Equal(new Vector2(0, 20), camera.DrawnCentre(new Vector2(0, 20), 0.5f));
    }
}
