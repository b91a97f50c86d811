/*
 * Checks that a ghost trail survives GhostTrailFormat.Write and TryRead, and that damaged bytes
 * give false, a null trail and a fitting reason. Trail builds the sample; Flip and Sealed help to
 * damage its bytes.
 */
using Quorvane.Game.Replay;

namespace Quorvane.Game.Tests.Replay;

/// <summary>A trail's bytes read back as written; a damaged trail is refused with a reason, never thrown at the reader.</summary>
public sealed class GhostTrailFormatTests
{
    /// <summary>
    /// The negative seed and a checksum with its top bit set would expose a lost sign or a
    /// shortened field. The checksum is an arbitrary value, not computed from the poses.
    /// </summary>
    private static GhostTrail Trail(int seed = -123456, int steps = 200)
    {
        var writer = new TrailWriter(64);
        for (var i = 0; i < steps; i++) writer.Add(new GhostPose(MathF.Sin(i * 0.05f), i * 0.04f, (i * 7f) % 360f));
        return new GhostTrail(seed, 5, 77, 0xFEDCBA9876543210, writer.Steps, writer.Bytes.ToArray());
    }

    [Fact]
    public void A_trail_reads_back_as_written()
    {
        var trail = Trail();

        Assert.True(GhostTrailFormat.TryRead(GhostTrailFormat.Write(trail), out var read, out var error), error);

        Assert.Equal((trail.Seed, trail.Gun, trail.Score, trail.PoseChecksum, trail.Steps), (read!.Seed, read.Gun, read.Score, read.PoseChecksum, read.Steps));
        Assert.Equal(trail.Poses, read.Poses);
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "not a Quorvane trail" },
        { "other magic", "not a Quorvane trail" },
        { "a flipped byte", "checksum" },
        { "cut short", "checksum" },
        { "another format", "format 2" },
        { "a step too many announced", "poses are damaged" },
        { "a pose cut in half", "poses are damaged" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_trail_is_refused_with_its_reason(string damage, string reason)
    {
        var trail = Trail();
        // The slice ^8 drops the old checksum before Sealed adds a new one. The last two cases
        // damage the trail before Write, which seals it itself. The default arm serves "a pose cut
        // in half", so a new row without its own arm would land there unnoticed.
        var bytes = damage switch
        {
            "empty" => [],
            "other magic" => Sealed([.. "QRPL"u8, .. GhostTrailFormat.Write(trail)[4..^8]]),
            "a flipped byte" => Flip(GhostTrailFormat.Write(trail), 30),
            "cut short" => GhostTrailFormat.Write(trail)[..^20],
            "another format" => Sealed([.. "QGHT"u8, 2, .. GhostTrailFormat.Write(trail)[5..^8]]),
            "a step too many announced" => GhostTrailFormat.Write(trail with { Steps = trail.Steps + 1 }),
            _ => GhostTrailFormat.Write(trail with { Poses = trail.Poses[..^1] }),
        };

        Assert.False(GhostTrailFormat.TryRead(bytes, out var read, out var error));
        Assert.Null(read);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Changes one bit in the given array itself, so the byte is certain to differ.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x40;
        return bytes;
    }

    // The same FNV-1a checksum as the format, so a damage past the checksum reaches the field it is about.
    private static byte[] Sealed(byte[] body)
    {
        // The multiplication has to wrap at 64 bits to agree with the format's checksum.
        var hash = PoseChecksum.Empty;
        foreach (var b in body) hash = (hash ^ b) * 1099511628211;
        return [.. body, .. BitConverter.GetBytes(hash)];
    }
}
