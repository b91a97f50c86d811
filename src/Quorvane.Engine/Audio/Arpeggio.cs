namespace Quorvane.Engine.Audio;

/// <summary>Pitch steps, in semitones above the layer's frequency, each held for <see cref="StepTime"/> seconds.</summary>
/// <param name="Steps">Semitone offsets in playing order; 12 is an octave up.</param>
/// <param name="StepTime">Seconds each step lasts.</param>
/// <param name="Loop">True starts over after the last step; false holds the last step.</param>
public sealed record Arpeggio(IReadOnlyList<double> Steps, double StepTime, bool Loop = false)
{
    /// <summary>The factor applied to the layer's frequency at <paramref name="t"/> seconds into the layer.</summary>
    public double Ratio(double t)
    {
        if (Steps.Count == 0)
        {
            return 1;
        }

        var index = (int)Math.Min(Math.Max(t, 0) / StepTime, int.MaxValue);
        index = Loop ? index % Steps.Count : Math.Min(index, Steps.Count - 1);
        return Math.Pow(2, Steps[index] / 12);
    }
}
