namespace Quorvane.Engine.Audio;

/// <summary>How a frequency sweep moves from its start to its end.</summary>
public enum SweepCurve
{
    /// <summary>Equal steps in hertz: the pitch seems to slow down as it rises.</summary>
    Linear,

    /// <summary>Equal steps in pitch (hertz multiply): sounds even to the ear.</summary>
    Exponential,
}
