namespace Quorvane.Engine.Audio;

/// <summary>The loudness shape of a layer: attack, decay to a sustain level, and a release into silence at the layer's end.</summary>
/// <param name="Attack">Seconds to rise from silence to full level.</param>
/// <param name="Decay">Seconds to fall from full level to <paramref name="Sustain"/>.</param>
/// <param name="Sustain">Level (0 to 1) held after the decay; 0 makes a percussive hit.</param>
/// <param name="Release">Seconds, at the layer's end, to fade into silence.</param>
public sealed record Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A held tone with short fades at both ends, so it starts and stops without a click.</summary>
    public static Envelope Default { get; } = new(0.002, 0, 1, 0.01);

    /// <summary>The level (0 to 1) at <paramref name="t"/> seconds into a layer lasting <paramref name="length"/> seconds.</summary>
    public double Level(double t, double length)
    {
        double level;
        if (t < Attack)
        {
            level = Math.Max(t, 0) / Attack;
        }
        else if (t < Attack + Decay)
        {
            // A squared fall drops fast and then lingers, close to how struck things ring out.
            var rest = 1 - (t - Attack) / Decay;
            level = Sustain + (1 - Sustain) * rest * rest;
        }
        else
        {
            level = Sustain;
        }

        var untilEnd = length - t;
        if (untilEnd < Release)
        {
            // Multiplying keeps the release continuous from whatever level the decay has reached.
            var rest = Math.Max(untilEnd, 0) / Release;
            level *= rest * rest;
        }

        return level;
    }
}
