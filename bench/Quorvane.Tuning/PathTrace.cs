/*
 * Plays one seeded run frame by frame and prints the gun's state as it goes. The optional prepare
 * acts on the world before the run starts, and tune is handed to StartRun for the gun.
 */
using System.Globalization;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;
using Quorvane.Harness;
using Quorvane.Harness.Bot;

namespace Quorvane.Tuning;

/// <summary>Where the gun goes in one run: position, angle, speed and ammunition every tenth of a second, and each shot.</summary>
internal static class PathTrace
{
    public static void Print(int gunNumber, FirePolicy policy, int seed, double maxSeconds, Action<Node>? tune, Action<World>? prepare)
    {
        var world = new World(seed);
        prepare?.Invoke(world);
        policy.Begin(seed);
        world.StartRun(gunNumber, tune);
        Console.WriteLine($"{Data.gunsGame[gunNumber].Name}, {policy}, seed {seed}");
        // Frames per tenth of a second: a frame of 1/60 s gives 6.
        var every = (int)Math.Round(0.1 / world.Driver.FrameDelta);
        var run = world.Game.Run;
        var lastAmmo = run.Ammunition;
        for (var frame = 0; frame * world.Driver.FrameDelta < maxSeconds && !world.RunOver; frame++)
        {
            world.Driver.HoldFire(policy.WantsFire(world.Game.Run));
            world.Frame();
            // A drop in ammunition since the previous frame counts as a shot. The count is stored
            // on each frame, printed or not, so a refill raises the baseline for the next
            // comparison.
            var shot = run.Ammunition < lastAmmo;
            lastAmmo = run.Ammunition;
            if (frame % every != 0 && !shot) continue;
            var p = world.FirstCopy.Position;
            var v = world.FirstBody.Velocity;
            // The state is read after the frame has run, so the row for t 0.00 already includes
            // one frame of movement.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  t {frame * world.Driver.FrameDelta,6:0.00}  x {p.X,6:0.00} y {p.Y,7:0.00}  angle {world.SignedAngle,7:0.0}  vx {v.X,6:0.00} vy {v.Y,6:0.00}  spin {world.FirstBody.AngularVelocity,7:0}  ammo {run.Ammunition,2}  camera {world.Camera.Position.Y,7:0.00}{(shot ? "  SHOT" : "")}"));
        }
    }
}
