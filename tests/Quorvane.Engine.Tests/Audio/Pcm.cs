/*
 * Reduces rendered 16-bit samples to single numbers, such as peak, level, offset and cycle count,
 * so that tests can assert on sound without comparing whole buffers. The methods keep no state,
 * and times in seconds become sample indices through Rate.
 */
namespace Quorvane.Engine.Tests.Audio;

/// <summary>Measurements of rendered PCM that the audio tests compare against what the ear expects.</summary>
internal static class Pcm
{
    public const int Rate = 44100;

    public static int Peak(ReadOnlySpan<short> samples)
    {
        var peak = 0;
        foreach (var s in samples)
        {
            // The cast to int matters: Math.Abs on the short -32768 would throw, while as an int
            // it gives 32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak;
    }

    /// <summary>
    /// A peak of 29204 gives about -1.0 dBFS; silence gives negative infinity.
    /// </summary>
    public static double PeakDbfs(ReadOnlySpan<short> samples) => 20 * Math.Log10(Peak(samples) / 32767.0);

    /// <summary>Rises through zero inside [from, to) seconds: one per cycle of the tone there.</summary>
    public static int UpwardCrossings(short[] samples, double from, double to)
    {
        var first = (int)(from * Rate);
        var end = Math.Min((int)(to * Rate), samples.Length);
        var sign = 0;
        var count = 0;
        for (var i = first; i < end; i++)
        {
            var now = Math.Sign(samples[i]);
            // Zeros leave the remembered sign alone, so -5, 0, 5 still counts as one rise.
            if (now == 0)
            {
                continue;
            }

            if (sign < 0 && now > 0)
            {
                count++;
            }

            sign = now;
        }

        return count;
    }

    public static double MeanAbs(ReadOnlySpan<short> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += Math.Abs((int)s);
        }

        // An empty span gives 0.0 / 0, which is NaN.
        return sum / samples.Length;
    }

    public static double Rms(ReadOnlySpan<short> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    public static double Mean(ReadOnlySpan<short> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s;
        }

        return sum / samples.Length;
    }
}
