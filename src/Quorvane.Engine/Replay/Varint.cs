namespace Quorvane.Engine.Replay;

/// <summary>Unsigned integers in seven-bit groups, low group first, the high bit saying another group follows: small numbers
/// (the gaps between presses) take one or two bytes.</summary>
public static class Varint
{
    /// <summary>The most bytes a 64-bit value takes.</summary>
    public const int MaxBytes = 10;

    /// <summary>Writes the value at <paramref name="offset"/> and returns the offset after it; the span must have room for <see cref="MaxBytes"/>.</summary>
    public static int Write(Span<byte> buffer, int offset, ulong value)
    {
        while (value >= 0x80)
        {
            buffer[offset++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[offset++] = (byte)value;
        return offset;
    }

    /// <summary>Reads a value at <paramref name="offset"/>, moving it on; false for a value cut short or longer than 64 bits.</summary>
    public static bool TryRead(ReadOnlySpan<byte> buffer, ref int offset, out ulong value)
    {
        value = 0;
        var at = offset;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= buffer.Length) return false;
            var b = buffer[at++];
            // The tenth byte may only carry the top bit of the value.
            if (shift == 63 && b > 1) return false;
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                offset = at;
                return true;
            }
        }
        return false;
    }
}
