/*
 * Builds a whole WAV file in one array: a fixed 44-byte header written field by field at its
 * offsets, then the samples. Numbers are stored little-endian whatever the machine, as the format
 * demands.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Quorvane.Engine.Audio;

/// <summary>Wraps 16-bit mono PCM in a RIFF/WAVE file, the form raylib's LoadWaveFromMemory(".wav", ...) reads.</summary>
public static class WavEncoder
{
    /// <summary>Bytes before the samples: the RIFF, "fmt " and "data" chunk headers.</summary>
    public const int HeaderSize = 44;

    /// <summary>The complete WAV file for <paramref name="samples"/> at <paramref name="sampleRate"/> samples per second.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate = Synthesizer.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // Keeps the file's size within an int: at most (2147483647 - 44) / 2 = 1073741801 samples.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(samples.Length, (int.MaxValue - HeaderSize) / sizeof(short), nameof(samples));

        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        var dataSize = samples.Length * blockAlign;
        var file = new byte[HeaderSize + dataSize];
        var span = file.AsSpan();

        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte tag and size, so 100 samples give 36 + 200 =
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        // The length of the format fields that follow, up to the "data" tag.
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 44100 * 2 = 88200 at the default rate.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var data = span[HeaderSize..];
        // On a little-endian machine the samples already have the file's byte order and can be
        // copied in one block; otherwise each is written separately.
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(samples).CopyTo(data);
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
            }
        }

        return file;
    }
}
