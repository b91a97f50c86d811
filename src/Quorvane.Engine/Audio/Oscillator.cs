namespace Quorvane.Engine.Audio;

/// <summary>One oscillator with a running phase; square and saw are band-limited (polyBLEP) so high notes do not turn harsh.</summary>
internal struct Oscillator
{
    private readonly Waveform _wave;
    private readonly double _duty;
    private NoiseGenerator _noise;
    private double _phase;
    private double _held;

    public Oscillator(Waveform wave, double duty, NoiseGenerator noise)
    {
        _wave = wave;
        _duty = duty;
        _noise = noise;
        _held = _noise.NextSigned();
    }

    /// <summary>The current value, then advances by <paramref name="step"/> cycles (frequency / sample rate).</summary>
    public double Next(double step)
    {
        var value = _wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * _phase),
            Waveform.Triangle => 1 - 4 * Math.Abs(Fraction(_phase + 0.25) - 0.5),
            Waveform.Saw => 2 * _phase - 1 - PolyBlep(_phase, step),
            // A pulse that is not half high sits off centre; taking its mean out keeps it centred on silence.
            Waveform.Square => (_phase < _duty ? 1.0 : -1.0) + PolyBlep(_phase, step) - PolyBlep(Fraction(_phase + 1 - _duty), step)
                - (2 * _duty - 1),
            _ => _held,
        };

        _phase += step;
        if (_phase >= 1)
        {
            _phase -= Math.Floor(_phase);
            if (_wave == Waveform.Noise)
            {
                _held = _noise.NextSigned();
            }
        }

        return value;
    }

    private static double Fraction(double x) => x - Math.Floor(x);

    // Smooths the jump of a discontinuity over the samples next to it; t is the phase since the jump.
    private static double PolyBlep(double t, double step)
    {
        if (step <= 0 || step >= 0.5)
        {
            return 0;
        }

        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1;
        }

        if (t > 1 - step)
        {
            t = (t - 1) / step;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
