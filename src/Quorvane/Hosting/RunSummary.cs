using System.Globalization;
using Quorvane.Engine.Rendering;

namespace Quorvane.App.Hosting;

/// <summary>The one machine-readable line printed when a run ends, so scripts and tests can tell what happened.</summary>
internal static class RunSummary
{
    /// <summary>The first word of the line.</summary>
    public const string Prefix = "quorvane-summary";

    /// <summary>"quorvane-summary frames=120 steps=100 fire-frames=90 pointer-frames=0 sounds=3 seed=7 scene=Quorvane camera=0.000,12.500 problem=no".</summary>
    public static string Format(GameHost host, RunStats stats)
    {
        var camera = host.Loop.Scene?.FindAll<Camera>().FirstOrDefault(c => c.Enabled);
        var cameraText = camera is null ? "none" : Invariant($"{camera.Node.Position.X:0.000},{camera.Node.Position.Y:0.000}");
        return Invariant(
            $"{Prefix} frames={stats.Frames} steps={host.Loop.StepCount} fire-frames={stats.FireFrames} pointer-frames={stats.PointerFrames} sounds={host.Audio.Plays} seed={host.Seed} scene={host.Loop.Scene?.Name ?? "none"} camera={cameraText} problem={(host.Problem is null ? "no" : "yes")}");
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
