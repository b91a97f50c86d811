namespace Quorvane.Engine.Audio;

/// <summary>A periodic wobble of a layer's pitch.</summary>
/// <param name="Rate">Wobbles per second.</param>
/// <param name="Depth">Semitones the pitch swings above and below its course.</param>
public sealed record Vibrato(double Rate, double Depth)
{
    /// <summary>The factor applied to the layer's frequency at <paramref name="t"/> seconds into the layer.</summary>
    public double Ratio(double t) => Math.Pow(2, Depth * Math.Sin(2 * Math.PI * Rate * t) / 12);
}
