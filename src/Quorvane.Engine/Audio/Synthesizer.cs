namespace Quorvane.Engine.Audio;

/// <summary>Renders a <see cref="SoundRecipe"/> into 16-bit mono PCM at 44100 Hz, peak-normalised to -1 dBFS.</summary>
public static class Synthesizer
{
    /// <summary>Samples per second of every rendered sound.</summary>
    public const int SampleRate = 44100;

    /// <summary>The level, in dB below full scale, of every rendered sound's loudest sample.</summary>
    public const double PeakDbfs = -1;

    /// <summary>The loudest sample value of a rendered sound (-1 dBFS, rounded down so it never lands above).</summary>
    public static readonly short PeakSample = (short)Math.Floor(short.MaxValue * Math.Pow(10, PeakDbfs / 20));

    // Filter tails can outlive a layer's envelope by a few samples; this fade makes every sound end in silence.
    private const double TailFadeSeconds = 0.01;

    // Tones above this fold back as aliasing rather than rising, so pitch courses stop short of it.
    private const double MaxToneHertz = 0.45 * SampleRate;

    /// <summary>The number of samples a sound of <paramref name="duration"/> seconds has.</summary>
    public static int SampleCount(double duration) => (int)Math.Round(duration * SampleRate);

    /// <summary>Renders the recipe; the same recipe always gives the same samples.</summary>
    public static short[] Render(SoundRecipe recipe)
    {
        if (!(recipe.Duration > 0 && recipe.Duration <= SoundRecipeParser.MaxDuration))
        {
            throw new ArgumentOutOfRangeException(nameof(recipe), recipe.Duration, $"A sound lasts more than 0 and at most {SoundRecipeParser.MaxDuration} seconds.");
        }

        var mix = new double[SampleCount(recipe.Duration)];
        for (var i = 0; i < recipe.Layers.Count; i++)
        {
            MixLayer(recipe.Layers[i], recipe.Duration, new NoiseGenerator(recipe.Seed, i), mix);
        }

        FadeTail(mix);
        return Normalise(mix);
    }

    private static void MixLayer(SoundLayer layer, double duration, NoiseGenerator noise, double[] mix)
    {
        var first = (int)Math.Round(layer.Start * SampleRate);
        if (first >= mix.Length)
        {
            return;
        }

        var length = layer.Length ?? duration - layer.Start;
        var count = Math.Min(SampleCount(length), mix.Length - first);
        var oscillator = new Oscillator(layer.Wave, layer.Duty, noise);
        var lowPass = OnePoleFilter.LowPass(layer.LowPass ?? 0, SampleRate);
        var highPass = OnePoleFilter.HighPass(layer.HighPass ?? 0, SampleRate);
        var maxHertz = layer.Wave == Waveform.Noise ? SampleRate : MaxToneHertz;

        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var hertz = layer.Frequency?.At(t, length) ?? SampleRate;
            hertz *= layer.Arpeggio?.Ratio(t) ?? 1;
            hertz *= layer.Vibrato?.Ratio(t) ?? 1;

            var value = oscillator.Next(Math.Min(hertz, maxHertz) / SampleRate);
            if (layer.LowPass is not null)
            {
                value = lowPass.Process(value);
            }

            if (layer.HighPass is not null)
            {
                value = highPass.Process(value);
            }

            mix[first + i] += layer.Gain * layer.Envelope.Level(t, length) * value;
        }
    }

    private static void FadeTail(double[] mix)
    {
        var fade = Math.Min((int)(TailFadeSeconds * SampleRate), mix.Length / 4);
        for (var i = 0; i < fade; i++)
        {
            // A squared ramp is near silence well before the last sample, unlike a straight one.
            var rest = (double)i / fade;
            mix[mix.Length - 1 - i] *= rest * rest;
        }
    }

    private static short[] Normalise(double[] mix)
    {
        var peak = 0.0;
        foreach (var value in mix)
        {
            peak = Math.Max(peak, Math.Abs(value));
        }

        var pcm = new short[mix.Length];
        if (peak < 1e-12)
        {
            return pcm;
        }

        var scale = PeakSample / peak;
        for (var i = 0; i < mix.Length; i++)
        {
            pcm[i] = (short)Math.Round(mix[i] * scale);
        }

        return pcm;
    }
}
