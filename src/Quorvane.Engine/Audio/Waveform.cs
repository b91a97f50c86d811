namespace Quorvane.Engine.Audio;

/// <summary>The shape of a layer's oscillator.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>A pulse wave; its duty sets the share of each cycle spent high.</summary>
    Square,

    /// <summary>A soft, flute-like tone.</summary>
    Triangle,

    /// <summary>A bright, buzzy tone.</summary>
    Saw,

    /// <summary>Seeded random values, held for one cycle of the layer's frequency (white without one).</summary>
    Noise,
}
