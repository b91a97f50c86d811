using System.Buffers.Binary;
using Quorvane.Engine.Replay;

namespace Quorvane.Game.Replay;

/// <summary>
/// A trail's bytes: "QGHT", the format number, seed, gun, score, the run's pose checksum, the step count, the coded poses and
/// an FNV-1a checksum of everything before it. Reading never throws: a damaged trail gives a one-line reason and is dropped.
/// </summary>
public static class GhostTrailFormat
{
    /// <summary>The format number this game writes and reads.</summary>
    public const int Version = 1;

    /// <summary>The largest trail a reading accepts: hours of climbing.</summary>
    public const int MaxBytes = 8 << 20;

    private static ReadOnlySpan<byte> Magic => "QGHT"u8;

    /// <summary>The trail's bytes.</summary>
    public static byte[] Write(GhostTrail t)
    {
        var buffer = new byte[32 + 6 * Varint.MaxBytes + t.Poses.Length];
        Magic.CopyTo(buffer);
        var at = Magic.Length;
        at = Varint.Write(buffer, at, Version);
        at = Varint.Write(buffer, at, TrailCoding.ZigZag(t.Seed));
        at = Varint.Write(buffer, at, (ulong)t.Gun);
        at = Varint.Write(buffer, at, TrailCoding.ZigZag(t.Score));
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(at), t.PoseChecksum);
        at += 8;
        at = Varint.Write(buffer, at, (ulong)t.Steps);
        at = Varint.Write(buffer, at, (ulong)t.Poses.Length);
        t.Poses.CopyTo(buffer, at);
        at += t.Poses.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(at), Checksum(buffer.AsSpan(0, at)));
        return buffer.AsSpan(0, at + 8).ToArray();
    }

    /// <summary>Reads a trail; false with <paramref name="error"/> saying what is wrong with the bytes.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out GhostTrail? trail, out string error)
    {
        trail = null;
        if (bytes.Length > MaxBytes) return Fail($"the trail is {bytes.Length} bytes, more than a trail's {MaxBytes}", out error);
        if (bytes.Length < Magic.Length + 8 || !bytes[..Magic.Length].SequenceEqual(Magic)) return Fail("it is not a Quorvane trail", out error);
        var body = bytes[..^8];
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]) != Checksum(body)) return Fail("the trail is damaged (its checksum does not match)", out error);
        var at = Magic.Length;
        if (!Varint.TryRead(body, ref at, out var format)) return Fail("the trail is cut short", out error);
        if (format != Version) return Fail($"it is trail format {format}; this game reads format {Version}", out error);
        if (!Varint.TryRead(body, ref at, out var seed) || seed > uint.MaxValue
            || !Varint.TryRead(body, ref at, out var gun) || gun > 255
            || !Varint.TryRead(body, ref at, out var score) || score > uint.MaxValue
            || at + 8 > body.Length)
            return Fail("the trail's header is damaged", out error);
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(body[at..]);
        at += 8;
        if (!Varint.TryRead(body, ref at, out var steps) || !Varint.TryRead(body, ref at, out var length)
            || length != (ulong)(body.Length - at) || steps > length)
            return Fail("the trail's poses are damaged", out error);
        var poses = body[at..].ToArray();
        if (!PosesFit(poses, (int)steps)) return Fail("the trail's poses are damaged", out error);
        trail = new GhostTrail(UnZigZag32(seed), (int)gun, UnZigZag32(score), checksum, (int)steps, poses);
        error = "";
        return true;
    }

    /// <summary>The bytes at the start of a trail that always hold its seed.</summary>
    public const int SeedBytes = 4 + 2 * Varint.MaxBytes;

    /// <summary>The seed from a trail's first bytes, without reading the rest; false when they are not a trail's start.</summary>
    /// <remarks>Only a look ahead: the whole trail is read (and its checksum checked) before it is used.</remarks>
    public static bool TryPeekSeed(ReadOnlySpan<byte> head, out int seed)
    {
        seed = 0;
        if (head.Length < Magic.Length || !head[..Magic.Length].SequenceEqual(Magic)) return false;
        var at = Magic.Length;
        if (!Varint.TryRead(head, ref at, out var format) || format != Version || !Varint.TryRead(head, ref at, out var zigzag) || zigzag > uint.MaxValue)
            return false;
        seed = UnZigZag32(zigzag);
        return true;
    }

    // Exactly the announced number of poses, ending at the last byte.
    private static bool PosesFit(byte[] poses, int steps)
    {
        var reader = new TrailReader(poses);
        while (reader.Next(out _))
        {
            if (reader.Read > steps) return false;
        }
        return reader.AtEnd && reader.Read == steps;
    }

    private static int UnZigZag32(ulong v) => (int)TrailCoding.UnZigZag(v);

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }

    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = PoseChecksum.Empty;
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211;
        return hash;
    }
}
