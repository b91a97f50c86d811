/*
 * Filters a signal one sample at a time: _low follows the input, and the high-pass output is what
 * _low leaves behind. Process changes the struct, so keep calling it on the same variable, not a
 * copy.
 */
namespace Quorvane.Engine.Audio;

/// <summary>A one-pole low-pass or high-pass filter: a gentle 6 dB per octave slope.</summary>
internal struct OnePoleFilter
{
    private readonly double _coefficient;
    private readonly bool _highPass;
    private double _low;

    private OnePoleFilter(double cutoff, int sampleRate, bool highPass)
    {
        // The share of the gap closed per sample: cutoff 1000 at rate 44100 gives about 0.133.
        _coefficient = 1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate);
        _highPass = highPass;
        _low = 0;
    }

    public static OnePoleFilter LowPass(double cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: false);

    public static OnePoleFilter HighPass(double cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: true);

    public double Process(double input)
    {
        _low += _coefficient * (input - _low);
        return _highPass ? input - _low : _low;
    }
}
