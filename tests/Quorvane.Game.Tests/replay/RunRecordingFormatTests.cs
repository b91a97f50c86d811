/*
 * Checks the recording file from both sides: what Write produces must come back equal through
 * TryRead, and damaged bytes must give false with a non-empty reason. Sample builds a plausible
 * run for the tests that start from a good file. Forge lays out a format 1 file by hand, with one
 * field set to any value. Resealed recomputes the trailing checksum after an edit, so that a
 * refusal comes from the field under test and not from the checksum.
 */
using System.Buffers.Binary;
using Quorvane.Engine.Replay;
using Quorvane.Game.Replay;

namespace Quorvane.Game.Tests.Replay;

/// <summary>The recording file: written and read back whole, and every damaged, cut or hostile variant refused with a reason, never an exception or a huge allocation.</summary>
public sealed class RunRecordingFormatTests
{
    private static RunRecording Sample(int presses = 400)
    {
        var log = new StepEventLog(16);
        long step = 3;
        // The gaps vary from 4 to 10 steps while the trigger is down and from 20 to 32 while it is
        // up, so the log does not repeat one delta. Steps only grow, and the death step lies after
        // the last event, as the reader demands.
        for (var i = 0; i < presses; i++)
        {
            log.Add(step, (int)RunEvent.FireDown);
            step += 4 + i % 7;
            log.Add(step, (int)RunEvent.FireUp);
            step += 20 + i % 13;
        }
        log.Add(step, (int)RunEvent.Pause);
        log.Add(step + 90, (int)RunEvent.CameraOn);
        log.Add(step + 140, (int)RunEvent.Release);
        return new RunRecording("1.2.3", 0x0123456789ABCDEF, -12345, 4, log.Count, log.Bytes.ToArray(),
            new RunResult(Score: 321, Coins: 40, Refills: 12, Boosters: 5, DeathStep: step + 500, PoseChecksum: 0xFEDCBA9876543210));
    }

    [Fact]
    public void A_recording_reads_back_exactly_as_written_and_a_ten_minute_run_takes_a_few_kilobytes()
    {
        // Ten minutes of a shot about every half second: some 1,200 presses and releases.
        var recording = Sample(presses: 1200);

        var bytes = RunRecordingFormat.Write(recording);

        Assert.True(RunRecordingFormat.TryRead(bytes, out var read, out var error), error);
        Assert.Equal(recording.Result, read!.Result);
        Assert.Equal((recording.GameVersion, recording.ContentFingerprint, recording.Seed, recording.Gun, recording.EventCount),
            (read.GameVersion, read.ContentFingerprint, read.Seed, read.Gun, read.EventCount));
        Assert.Equal(recording.Events, read.Events);
        // 1,200 presses log 2,403 events, two a press and three at the end, so 4,096 bytes allow
        // about 1.7 bytes an event with the header included.
        Assert.InRange(bytes.Length, 1, 4 * 1024);
    }

    [Theory]
    [InlineData(RunRecording.NoChallenge)]
    [InlineData(0)]
    [InlineData(5)]
    public void A_recording_keeps_the_challenge_it_was_played_for(int challenge)
    {
        var recording = Sample(presses: 3) with { Challenge = challenge };

        Assert.True(RunRecordingFormat.TryRead(RunRecordingFormat.Write(recording), out var read, out var error), error);

        Assert.Equal(challenge, read!.Challenge);
    }

    [Fact]
    public void A_format_1_file_reads_as_an_ordinary_climb_and_a_challenge_out_of_the_table_is_refused()
    {
        // Format 1 had no challenge field: the forged file is laid out as that format wrote it.
        Assert.True(RunRecordingFormat.TryRead(Forge("none", 0), out var old, out var error), error);
        Assert.Equal(RunRecording.NoChallenge, old!.Challenge);

        var bytes = RunRecordingFormat.Write(Sample(presses: 2) with { Challenge = 5 });
        // Magic, format, version "1.2.3" with its length, fingerprint, the seed (-12345: three bytes) and the gun come first.
        const int ChallengeAt = 4 + 1 + 1 + 5 + 8 + 3 + 1;
        // The byte holds the challenge plus one, so challenge 5 is stored as 6. This also proves
        // that the offset above still points at the challenge field; a change to the header's
        // layout fails here first.
        Assert.Equal(6, bytes[ChallengeAt]);
        // 7 would mean challenge 6, one past the highest that this test expects to be accepted.
        bytes[ChallengeAt] = 7;
        Assert.False(RunRecordingFormat.TryRead(Resealed(bytes), out _, out var refused));
        Assert.Equal("the run's header is damaged", refused);
    }

    [Fact]
    public void Every_cut_of_the_file_is_refused()
    {
        var bytes = RunRecordingFormat.Write(Sample(presses: 20));
        // Starts with an empty span and stops one byte short of the whole file, which is the only
        // length that may be read.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.False(RunRecordingFormat.TryRead(bytes.AsSpan(0, length), out var read, out var error), $"a cut at {length} bytes was read");
            Assert.Null(read);
            Assert.NotEmpty(error);
        }
    }

    [Fact]
    public void Every_flipped_bit_is_refused()
    {
        var bytes = RunRecordingFormat.Write(Sample(presses: 20));
        for (var bit = 0; bit < bytes.Length * 8; bit++)
        {
            var damaged = (byte[])bytes.Clone();
            // Byte bit / 8, bit bit % 8: bit 19, for example, flips mask 0x08 in byte 2. The file
            // is not resealed, so flips in the body and in the stored checksum are both covered.
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            Assert.False(RunRecordingFormat.TryRead(damaged, out _, out var error), $"bit {bit} flipped was read");
            Assert.NotEmpty(error);
        }
    }

    /// <summary>
    /// The values are picked to go wrong in a narrowing cast: 1 &lt;&lt; 40 cut to 32 bits is 0, 1
    /// &lt;&lt; 31 as an int is negative, and ulong.MaxValue as a long is -1.
    /// </summary>
    public static TheoryData<string, ulong> HugeFields => new()
    {
        { "event count", 1UL << 40 },
        { "event bytes", 1UL << 40 },
        { "death step", ulong.MaxValue },
        { "version length", 1UL << 31 },
    };

    [Theory]
    [MemberData(nameof(HugeFields))]
    public void A_huge_count_with_a_valid_checksum_is_refused_without_allocating_for_it(string field, ulong value)
    {
        var bytes = Forge(field, value);
        // The counter covers this thread only, so tests running in parallel do not add to it.
        // Forge runs before the reading is taken, to keep its own buffers out of the 64 KB
        // allowance.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var ok = RunRecordingFormat.TryRead(bytes, out _, out var error);

        Assert.False(ok, $"a recording with a {field} of {value} was read");
        Assert.NotEmpty(error);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
    }

    [Fact]
    public void Events_out_of_step_order_or_after_the_death_are_refused()
    {
        var sample = Sample(presses: 3);
        // With three presses the events fall on steps 3, 7, 27 and so on up to 221, so a death at
        // step 10 leaves all but the first two after it.
        var late = sample with { Result = sample.Result with { DeathStep = 10 } };
        var unknown = sample with { Events = [0x07], EventCount = 1 };

        // Write accepts both recordings and seals them with a valid checksum; the events are
        // judged only when they are read.
        Assert.False(RunRecordingFormat.TryRead(RunRecordingFormat.Write(late), out _, out var lateError));
        Assert.False(RunRecordingFormat.TryRead(RunRecordingFormat.Write(unknown), out _, out var unknownError));
        Assert.Contains("event", lateError);
        Assert.Contains("event", unknownError);
    }

    [Fact]
    public void Another_file_or_another_format_number_is_named_as_such()
    {
        Assert.False(RunRecordingFormat.TryRead("not a recording at all"u8, out _, out var notOurs));
        Assert.Equal("it is not a Quorvane recording", notOurs);

        var bytes = RunRecordingFormat.Write(Sample(presses: 2));
        // The format number follows the four magic bytes. Resealing makes the changed number the
        // only thing wrong with the file.
        bytes[4] = 9;
        Assert.False(RunRecordingFormat.TryRead(Resealed(bytes), out _, out var format));
        Assert.Equal("it is recording format 9; this game reads formats 1 to 2", format);
    }

    // A file laid out as the game writes it, one field replaced by a huge value, and sealed with a matching checksum.
    private static byte[] Forge(string field, ulong value)
    {
        // The longest varint of a 64-bit value is ten bytes, so 256 bytes leave ample room. A
        // field name that matches nothing, such as "none", gives a file that reads well.
        var buffer = new byte[256];
        var at = 0;
        "QRPL"u8.CopyTo(buffer);
        at += 4;
        at = Varint.Write(buffer, at, 1);
        var version = "1.0"u8;
        at = Varint.Write(buffer, at, field == "version length" ? value : (ulong)version.Length);
        version.CopyTo(buffer.AsSpan(at));
        at += version.Length;
        // Skips the eight bytes of the content fingerprint, which stay zero, as do the eight of
        // the pose checksum after the death step.
        at += 8;
        at = Varint.Write(buffer, at, 2);
        at = Varint.Write(buffer, at, 0);
        for (var i = 0; i < 4; i++) at = Varint.Write(buffer, at, 1);
        at = Varint.Write(buffer, at, field == "death step" ? value : 100);
        at += 8;
        at = Varint.Write(buffer, at, field == "event count" ? value : 1);
        at = Varint.Write(buffer, at, field == "event bytes" ? value : 1);
        buffer[at++] = 8;
        // The extra eight bytes are the room for the checksum that Resealed fills in.
        return Resealed(buffer.AsSpan(0, at + 8).ToArray());
    }

    /// <summary>
    /// Hashes all but the last eight bytes, FNV-1a style (xor the byte, then multiply), and writes
    /// the result there in little-endian order. It changes the given array in place and returns
    /// that same array, which must be at least eight bytes long.
    /// </summary>
    private static byte[] Resealed(byte[] bytes)
    {
        var hash = PoseChecksum.Empty;
        foreach (var b in bytes.AsSpan(0, bytes.Length - 8)) hash = (hash ^ b) * 1099511628211;
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8), hash);
        return bytes;
    }
}
