using Quorvane.Game.Replay;

namespace Quorvane.Game.Tests.Replay;

/// <summary>A trail gives back every step's pose within half a grid cell, whatever the path does, and a steady flight costs about a byte a value.</summary>
public sealed class TrailCodingTests
{
    public enum Path
    {
        /// <summary>A climb in arcs, turning steadily through 360 degrees many times.</summary>
        SpinningClimb,

        /// <summary>Wraps across the sides: the x jumps by the wrap distance every so often.</summary>
        Wrapping,

        /// <summary>Turning backwards through 0 and forwards through 360, on a knife edge near them.</summary>
        AroundUpright,

        /// <summary>Held still for a long pause, then off again.</summary>
        Frozen,

        /// <summary>A million units up, where a float's spacing is coarser than the grid.</summary>
        FarUp,
    }

    public static TheoryData<Path> Paths() => [.. Enum.GetValues<Path>()];

    private static GhostPose[] Make(Path path, int steps = 3000)
    {
        var poses = new GhostPose[steps];
        for (var i = 0; i < steps; i++)
        {
            var t = i * 0.02f;
            poses[i] = path switch
            {
                Path.SpinningClimb => new GhostPose(1.3f * MathF.Sin(t * 0.7f), 4f * t - 6.5f * MathF.Abs(MathF.Sin(t * 2f)), (t * 620f) % 360f),
                Path.Wrapping => new GhostPose(((t * 3.1f + 2.8f) % 5.64f) - 2.82f, 0.5f * t, (360f - (t * 410f) % 360f) % 360f),
                Path.AroundUpright => new GhostPose(0.1f, t, (360f + 3f * MathF.Sin(t * 9f)) % 360f),
                Path.Frozen => i is > 500 and < 2500 ? new GhostPose(0.75f, 12.25f, 123.4f) : new GhostPose(0.75f + 0.001f * i, 2f + t, (t * 200f) % 360f),
                _ => new GhostPose(-1.2f + MathF.Sin(t), 1_000_000f + t * 3f, (t * 300f) % 360f),
            };
        }
        return poses;
    }

    private static float Turn(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_step_comes_back_within_half_a_grid_cell(Path path)
    {
        var poses = Make(path);
        var writer = new TrailWriter(64);
        foreach (var p in poses) writer.Add(p);
        var reader = new TrailReader(writer.Bytes.ToArray());

        // Far up, a float cannot hold the grid's precision: the error is then the float's own spacing.
        var slack = path == Path.FarUp ? 0.0625f : 1e-5f;
        for (var i = 0; i < poses.Length; i++)
        {
            Assert.True(reader.Next(out var got), $"the trail ended at step {i}");
            Assert.Equal(i + 1, reader.Read);
            Assert.InRange(MathF.Abs(got.X - poses[i].X), 0, TrailCoding.PositionError + slack);
            Assert.InRange(MathF.Abs(got.Y - poses[i].Y), 0, TrailCoding.PositionError + slack);
            Assert.InRange(Turn(got.Rotation, poses[i].Rotation), 0, TrailCoding.RotationError + 1e-3f);
            Assert.InRange(got.Rotation, 0f, 360f);
        }
        Assert.False(reader.Next(out _));
        Assert.True(reader.AtEnd);
    }

    [Fact]
    public void A_steady_flight_takes_about_a_byte_a_value_and_a_pause_a_byte_a_value_exactly()
    {
        var writer = new TrailWriter(64);
        foreach (var p in Make(Path.SpinningClimb)) writer.Add(p);
        Assert.InRange(writer.Length, 3 * 3000, 3 * 3000 * 13 / 10);

        var still = new TrailWriter(64);
        for (var i = 0; i < 1000; i++) still.Add(new GhostPose(0.5f, 7f, 90f));
        // The first pose is absolute; every later one is a zero from its prediction.
        Assert.InRange(still.Length, 3000, 3000 + 3 * 10);
    }

    [Fact]
    public void Clearing_keeps_the_buffer_and_starts_the_prediction_afresh()
    {
        var writer = new TrailWriter(64);
        foreach (var p in Make(Path.Wrapping, 500)) writer.Add(p);
        var grown = writer.Capacity;
        Assert.True(grown > 64);

        writer.Clear();
        writer.Add(new GhostPose(1f, 2f, 3f));
        var reader = new TrailReader(writer.Bytes.ToArray());

        Assert.Equal(grown, writer.Capacity);
        Assert.True(reader.Next(out var first));
        Assert.Equal(new GhostPose(1f, 2f, 3f), first);
        Assert.Equal(1, writer.Steps);
    }
}
