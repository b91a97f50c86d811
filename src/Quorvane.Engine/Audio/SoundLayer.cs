namespace Quorvane.Engine.Audio;

/// <summary>One voice of a sound: an oscillator with its pitch course, loudness shape, filters and timing.</summary>
public sealed record SoundLayer
{
    /// <summary>The oscillator's shape.</summary>
    public required Waveform Wave { get; init; }

    /// <summary>The pitch course; null only for white noise.</summary>
    public FrequencySweep? Frequency { get; init; }

    /// <summary>Seconds after the sound's start at which this layer begins.</summary>
    public double Start { get; init; }

    /// <summary>Seconds the layer lasts; null lasts to the sound's end.</summary>
    public double? Length { get; init; }

    /// <summary>The layer's weight in the mix, before the whole sound is normalised.</summary>
    public double Gain { get; init; } = 1;

    /// <summary>Share of each cycle a square wave spends high (0.5 is a plain square).</summary>
    public double Duty { get; init; } = 0.5;

    /// <summary>The loudness shape.</summary>
    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>Optional pitch steps on top of the frequency course.</summary>
    public Arpeggio? Arpeggio { get; init; }

    /// <summary>Optional pitch wobble on top of the frequency course.</summary>
    public Vibrato? Vibrato { get; init; }

    /// <summary>Cutoff in hertz of a one-pole low-pass filter (softens), or null for none.</summary>
    public double? LowPass { get; init; }

    /// <summary>Cutoff in hertz of a one-pole high-pass filter (thins out), or null for none.</summary>
    public double? HighPass { get; init; }
}
