namespace Quorvane.Engine.Audio;

/// <summary>A layer's base frequency moving from <see cref="From"/> to <see cref="To"/> hertz, then holding.</summary>
/// <param name="From">Hertz at the layer's start.</param>
/// <param name="To">Hertz once the sweep is over.</param>
/// <param name="Curve">How the frequency travels between the two.</param>
/// <param name="Time">Seconds the sweep takes; null sweeps over the whole layer.</param>
public sealed record FrequencySweep(double From, double To, SweepCurve Curve = SweepCurve.Exponential, double? Time = null)
{
    /// <summary>A frequency that does not move.</summary>
    public static FrequencySweep Constant(double hertz) => new(hertz, hertz);

    /// <summary>The frequency in hertz at <paramref name="t"/> seconds into a layer lasting <paramref name="layerLength"/> seconds.</summary>
    public double At(double t, double layerLength)
    {
        var time = Time ?? layerLength;
        var u = time <= 0 ? 1 : Math.Clamp(t / time, 0, 1);
        return Curve == SweepCurve.Linear
            ? From + (To - From) * u
            : From * Math.Pow(To / From, u);
    }
}
