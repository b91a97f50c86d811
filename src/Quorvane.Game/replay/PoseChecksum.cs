using System.Numerics;

namespace Quorvane.Game.Replay;

/// <summary>A running FNV-1a checksum over the exact bits of floats: two runs that agree on it agree bit for bit.</summary>
public static class PoseChecksum
{
    /// <summary>The checksum of nothing.</summary>
    public const ulong Empty = 14695981039346656037;

    private const ulong Prime = 1099511628211;

    /// <summary>Mixes one float's bits into the checksum.</summary>
    public static ulong Mix(ulong hash, float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (bits & 0xFF)) * Prime;
            bits >>= 8;
        }
        return hash;
    }

    /// <summary>Mixes a point's two coordinates.</summary>
    public static ulong Mix(ulong hash, Vector2 value) => Mix(Mix(hash, value.X), value.Y);
}
