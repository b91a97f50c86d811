/*
 * Checks the WAV bytes made from samples in two ways: against the fixed offsets of a 44-byte
 * header, and by reading the file back chunk by chunk. The small helpers at the end decode tags
 * and little-endian numbers for both.
 */
using System.Buffers.Binary;
using System.Text;
using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Tests.Audio;

public class WavEncoderTests
{
    [Theory]
    [InlineData(44100, 3)]
    [InlineData(22050, 1)]
    [InlineData(48000, 0)]
    public void HeaderDescribes16BitMonoPcmOfTheGivenRateAndLength(int rate, int count)
    {
        // A count of 0 leaves an empty array, which must still give a complete header.
        var samples = new short[] { 1, -2, short.MaxValue }[..count];

        var wav = WavEncoder.Encode(samples, rate);

        Assert.Equal(44 + 2 * count, wav.Length);
        Assert.Equal("RIFF", Ascii(wav, 0));
        // The RIFF size leaves out its own tag and size field, 8 bytes, so an empty sound has 44 -
        // 8 = 36.
        Assert.Equal(36 + 2 * count, Int32(wav, 4));
        Assert.Equal("WAVE", Ascii(wav, 8));
        Assert.Equal("fmt ", Ascii(wav, 12));
        Assert.Equal(16, Int32(wav, 16));
        Assert.Equal(1, Int16(wav, 20));
        Assert.Equal(1, Int16(wav, 22));
        Assert.Equal(rate, Int32(wav, 24));
        // Bytes per second: one channel of 2-byte samples, so 44100 gives 88200.
        Assert.Equal(rate * 2, Int32(wav, 28));
        Assert.Equal(2, Int16(wav, 32));
        Assert.Equal(16, Int16(wav, 34));
        Assert.Equal("data", Ascii(wav, 36));
        Assert.Equal(2 * count, Int32(wav, 40));
    }

    [Fact]
    public void SamplesAreStoredLittleEndianAfterTheHeader()
    {
        var wav = WavEncoder.Encode([0x0102, -2, short.MinValue]);

        // The low byte comes first: 0x0102 becomes 02 01, -2 (0xFFFE) becomes FE FF, and -32768
        // (0x8000) becomes 00 80.
        Assert.Equal(new byte[] { 0x02, 0x01, 0xFE, 0xFF, 0x00, 0x80 }, wav[44..]);
    }

    [Fact]
    public void RenderedSoundRoundTripsThroughAChunkReader()
    {
        var pcm = Recipes.Render(0.25, """{ "wave": "noise", "lowPass": 3000 }""", """{ "wave": "sine", "freq": 220 }""");

        var (format, channels, rate, bits, samples) = ReadWav(WavEncoder.Encode(pcm));

        // Encode was given no rate, so this also ties its default to the synthesizer's rate.
        Assert.Equal((1, 1, Synthesizer.SampleRate, 16), (format, channels, rate, bits));
        Assert.Equal(pcm, samples);
    }

    [Fact]
    public void ImpossibleSampleRateIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode([1, 2], 0));
    }

    // Walks the chunks the way a decoder does, rather than trusting fixed offsets.
    private static (int Format, int Channels, int Rate, int Bits, short[] Samples) ReadWav(byte[] wav)
    {
        Assert.Equal("RIFF", Ascii(wav, 0));
        Assert.Equal(wav.Length - 8, Int32(wav, 4));
        Assert.Equal("WAVE", Ascii(wav, 8));
        (int, int, int, int)? fmt = null;
        short[]? samples = null;
        // The first chunk follows the 12 bytes of RIFF tag, size and WAVE tag. The loop needs 8
        // more bytes for a chunk header and advances at its end.
        for (var at = 12; at + 8 <= wav.Length;)
        {
            var id = Ascii(wav, at);
            var size = Int32(wav, at + 4);
            // A size that runs past the end of the file throws here and fails the test.
            var body = wav.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                fmt = (Int16(wav, at + 8), Int16(wav, at + 10), Int32(wav, at + 12), Int16(wav, at + 22));
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                }
            }

            // Chunks are padded to an even length, so a body of 5 bytes moves on by 8 + 5 + 1 =
            // 14.
            at += 8 + size + (size & 1);
        }

        Assert.NotNull(fmt);
        Assert.NotNull(samples);
        var (format, channels, rate, bits) = fmt.Value;
        return (format, channels, rate, bits, samples);
    }

    private static string Ascii(byte[] bytes, int at) => Encoding.ASCII.GetString(bytes, at, 4);

    private static int Int32(byte[] bytes, int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));

    /// <summary>
    /// The signed 16-bit value widens to int, so header fields compare directly with int literals.
    /// </summary>
    private static int Int16(byte[] bytes, int at) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at));
}
