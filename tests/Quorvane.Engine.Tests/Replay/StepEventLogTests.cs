/*
 * Checks the compact byte form of step events, from single varints up to the log and its reader.
 * An event is stored as the gap in steps since the previous one, times the number of codes, plus
 * its code, all in one varint. StepEventReader reverses this and sets Damaged when the bytes
 * cannot be a valid log.
 */
using Quorvane.Engine.Replay;

namespace Quorvane.Engine.Tests.Replay;

/// <summary>The step event log and its varints: what goes in comes out in order, growing past its first buffer, and damaged bytes end a reading cleanly.</summary>
public sealed class StepEventLogTests
{
    [Theory]
    [InlineData(0UL, 1)]
    [InlineData(127UL, 1)]
    [InlineData(128UL, 2)]
    [InlineData(16_383UL, 2)]
    [InlineData(ulong.MaxValue, 10)]
    public void A_varint_reads_back_and_takes_a_byte_per_seven_bits(ulong value, int length)
    {
        // The cases sit on the size limits: 127 is the largest value in 7 bits and 16,383 the
        // largest in 14. Nine bytes hold 63 bits, so the full 64 need a tenth.
        var buffer = new byte[Varint.MaxBytes];
        var end = Varint.Write(buffer, 0, value);
        var at = 0;

        Assert.True(Varint.TryRead(buffer.AsSpan(0, end), ref at, out var read));
        Assert.Equal((value, length, end), (read, end, at));
        Assert.False(Varint.TryRead(buffer.AsSpan(0, end - 1), ref at, out _));
    }

    [Fact]
    public void A_varint_longer_than_64_bits_is_refused()
    {
        // Nine bytes supply 63 bits, which leaves room for one more, but the last byte carries
        // seven.
        byte[] tooLong = [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F];
        var at = 0;
        Assert.False(Varint.TryRead(tooLong, ref at, out _));
        // A refused read leaves the position where it was.
        Assert.Equal(0, at);
    }

    [Fact]
    public void Events_read_back_in_order_after_the_buffer_has_grown_and_a_clear_starts_from_step_0()
    {
        // 500 events take at least a byte apiece, so 16 bytes must grow several times.
        var log = new StepEventLog(capacity: 16);
        var written = new List<(long, int)>();
        // Steps rise by at least 35 each time, since i % 3 falls by at most 2, which keeps them in
        // the order Add demands.
        for (var i = 0; i < 500; i++) written.Add((i * 37L + i % 3, i % StepEventLog.Codes));
        foreach (var (step, code) in written) log.Add(step, code);

        var reader = new StepEventReader(log.Bytes.ToArray());
        var read = new List<(long, int)>();
        while (reader.Next(out var step, out var code)) read.Add((step, code));

        Assert.Equal(written, read);
        Assert.False(reader.Damaged);
        Assert.Equal(500, log.Count);
        log.Clear();
        log.Add(2, 1);
        // The gap is counted from step 0 again, giving 2 × Codes + 1. Had Clear kept the last
        // step, adding step 2 would have thrown.
        Assert.Equal([(byte)(2 * StepEventLog.Codes + 1)], log.Bytes.ToArray());
    }

    [Fact]
    public void An_event_before_the_last_one_or_with_an_unknown_code_is_a_programming_error()
    {
        var log = new StepEventLog();
        log.Add(10, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Add(9, 0));
        // Codes run from 0 to Codes - 1. Step 11 is in order, so only the code can be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Add(11, StepEventLog.Codes));
    }

    [Fact]
    public void A_cut_varint_or_a_gap_beyond_any_run_marks_the_reading_damaged()
    {
        // The first byte is a whole event at step 1; the second has its continuation bit set with
        // nothing after it.
        var cut = new StepEventReader(new byte[] { 0x08, 0x80 });
        Assert.True(cut.Next(out var step, out _));
        Assert.Equal(1, step);
        Assert.False(cut.Next(out _, out _));
        Assert.True(cut.Damaged);

        var buffer = new byte[Varint.MaxBytes];
        // The varint itself is complete and its code is 0, so only the gap, one above the limit,
        // can cause the refusal.
        var end = Varint.Write(buffer, 0, (ulong)(StepEventReader.MaxGap + 1) * StepEventLog.Codes);
        var far = new StepEventReader(buffer.AsMemory(0, end));
        Assert.False(far.Next(out _, out _));
        Assert.True(far.Damaged);
    }
}
