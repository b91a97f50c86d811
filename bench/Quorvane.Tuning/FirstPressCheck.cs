using Quorvane.Engine.Scene;
using Quorvane.Harness;
using Quorvane.Harness.Bot;

namespace Quorvane.Tuning;

/// <summary>How the gun answers the first press: its vertical speed and rise over the very next physics step.</summary>
internal static class FirstPressCheck
{
    /// <summary>Lets the opening kick die away until the gun falls, then presses for one physics step.</summary>
    public static (float SpeedBefore, float SpeedAfter, float Rise) Measure(int gunNumber, Action<Node>? tune, Action<World>? prepare)
    {
        // One physics step per frame, so "the next frame" is "the next step".
        var world = new World(seed: 1, frameDelta: 0.02);
        prepare?.Invoke(world);
        world.StartRun(gunNumber, tune);
        world.Driver.RunUntil(() => world.FirstBody.Velocity.Y < -1f, maxFrames: 200);
        var before = world.FirstBody.Velocity.Y;
        var y = world.FirstCopy.Position.Y;
        world.Driver.HoldFire(true);
        world.Frame();
        return (before, world.FirstBody.Velocity.Y, world.FirstCopy.Position.Y - y);
    }
}
