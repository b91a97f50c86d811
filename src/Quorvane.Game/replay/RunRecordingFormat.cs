using System.Buffers.Binary;
using System.Text;
using Quorvane.Engine.Replay;

namespace Quorvane.Game.Replay;

/// <summary>
/// The recording file, format 2 (docs/replay-format.md): "QRPL", the format number, the game version, the content
/// fingerprint, seed, gun, the challenge, the result, the step events, and an FNV-1a checksum of everything before it. Reading never
/// throws and never allocates more than the file's own size: a damaged, cut or hostile file gives a one-line reason.
/// </summary>
public static class RunRecordingFormat
{
    /// <summary>The format number this game writes.</summary>
    public const int Version = 2;

    /// <summary>The oldest format this game still reads: format 1 had no challenge field, so its runs are ordinary climbs.</summary>
    public const int OldestReadable = 1;

    /// <summary>The extension of a recording file.</summary>
    public const string Extension = ".qrpl";

    // The challenge field holds the challenge's index plus one, so 0 is an ordinary climb.
    private const int MaxChallengeField = 6;

    /// <summary>The largest file a reading accepts: some hundred times a long run.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The longest game version text.</summary>
    public const int MaxVersionLength = 64;

    private static ReadOnlySpan<byte> Magic => "QRPL"u8;

    /// <summary>The file's bytes.</summary>
    public static byte[] Write(RunRecording r)
    {
        var version = Encoding.UTF8.GetBytes(r.GameVersion);
        if (version.Length > MaxVersionLength) throw new ArgumentException($"The game version is longer than {MaxVersionLength} bytes.", nameof(r));
        var buffer = new byte[64 + version.Length + r.Events.Length + 12 * Varint.MaxBytes];
        var at = 0;
        Magic.CopyTo(buffer);
        at += Magic.Length;
        at = Varint.Write(buffer, at, Version);
        at = Varint.Write(buffer, at, (ulong)version.Length);
        version.CopyTo(buffer, at);
        at += version.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(at), r.ContentFingerprint);
        at += 8;
        at = Varint.Write(buffer, at, ZigZag(r.Seed));
        at = Varint.Write(buffer, at, (ulong)r.Gun);
        at = Varint.Write(buffer, at, (ulong)(r.Challenge < 0 ? 0 : r.Challenge + 1));
        var result = r.Result;
        at = Varint.Write(buffer, at, ZigZag(result.Score));
        at = Varint.Write(buffer, at, (ulong)result.Coins);
        at = Varint.Write(buffer, at, (ulong)result.Refills);
        at = Varint.Write(buffer, at, (ulong)result.Boosters);
        at = Varint.Write(buffer, at, (ulong)result.DeathStep);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(at), result.PoseChecksum);
        at += 8;
        at = Varint.Write(buffer, at, (ulong)r.EventCount);
        at = Varint.Write(buffer, at, (ulong)r.Events.Length);
        r.Events.CopyTo(buffer, at);
        at += r.Events.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(at), Checksum(buffer.AsSpan(0, at)));
        at += 8;
        return buffer.AsSpan(0, at).ToArray();
    }

    /// <summary>Reads a recording; false with <paramref name="error"/> saying what is wrong with the bytes.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out RunRecording? recording, out string error)
    {
        recording = null;
        if (bytes.Length > MaxBytes) return Fail($"the file is {bytes.Length} bytes, more than a recording's {MaxBytes}", out error);
        if (bytes.Length < Magic.Length + 8 || !bytes[..Magic.Length].SequenceEqual(Magic)) return Fail("it is not a Quorvane recording", out error);
        var body = bytes[..^8];
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]) != Checksum(body)) return Fail("the file is damaged (its checksum does not match)", out error);
        var at = Magic.Length;
        if (!Varint.TryRead(body, ref at, out var format)) return Fail("the file is cut short", out error);
        if (format is < OldestReadable or > Version)
            return Fail($"it is recording format {format}; this game reads formats {OldestReadable} to {Version}", out error);
        if (!Varint.TryRead(body, ref at, out var versionLength) || versionLength > MaxVersionLength || at + (int)versionLength > body.Length)
            return Fail("the game version is damaged", out error);
        var gameVersion = Encoding.UTF8.GetString(body.Slice(at, (int)versionLength));
        at += (int)versionLength;
        if (at + 8 > body.Length) return Fail("the file is cut short", out error);
        var fingerprint = BinaryPrimitives.ReadUInt64LittleEndian(body[at..]);
        at += 8;
        if (!Varint.TryRead(body, ref at, out var seed) || seed > uint.MaxValue
            || !Varint.TryRead(body, ref at, out var gun) || gun > 255
            || !TryReadChallenge(body, ref at, format, out var challenge)
            || !Varint.TryRead(body, ref at, out var score) || score > uint.MaxValue
            || !Varint.TryRead(body, ref at, out var coins) || coins > int.MaxValue
            || !Varint.TryRead(body, ref at, out var refills) || refills > int.MaxValue
            || !Varint.TryRead(body, ref at, out var boosters) || boosters > int.MaxValue
            || !Varint.TryRead(body, ref at, out var deathStep) || deathStep > (ulong)StepEventReader.MaxGap
            || at + 8 > body.Length)
            return Fail("the run's header is damaged", out error);
        var poses = BinaryPrimitives.ReadUInt64LittleEndian(body[at..]);
        at += 8;
        if (!Varint.TryRead(body, ref at, out var count) || !Varint.TryRead(body, ref at, out var length)
            || length != (ulong)(body.Length - at) || count > length)
            return Fail("the event list is damaged", out error);
        var events = body[at..].ToArray();
        if (!EventsFit(events, (int)count, (long)deathStep)) return Fail("the event list is damaged", out error);
        recording = new RunRecording(gameVersion, fingerprint, UnZigZag(seed), (int)gun, (int)count, events,
            new RunResult(UnZigZag(score), (int)coins, (int)refills, (int)boosters, (long)deathStep, poses))
        {
            Challenge = (int)challenge - 1,
        };
        error = "";
        return true;
    }

    private static bool TryReadChallenge(ReadOnlySpan<byte> body, ref int at, ulong format, out ulong challenge)
    {
        challenge = 0;
        if (format < 2) return true;
        return Varint.TryRead(body, ref at, out challenge) && challenge <= MaxChallengeField;
    }

    // Exactly the announced number of events, in step order, none after the death.
    private static bool EventsFit(byte[] events, int count, long deathStep)
    {
        var reader = new StepEventReader(events);
        var read = 0;
        while (reader.Next(out var step, out var code))
        {
            if (++read > count || step > deathStep || code > (int)RunEvent.Release) return false;
        }
        return !reader.Damaged && read == count;
    }

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }

    private static ulong ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private static int UnZigZag(ulong v) => (int)((uint)v >> 1) ^ -(int)((uint)v & 1);

    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = PoseChecksum.Empty;
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211;
        return hash;
    }
}
