namespace Quorvane.Engine.Audio;

/// <summary>How loud one voice plays in the game's mix, leaving room for sounds that overlap.</summary>
/// <remarks>
/// Every sound is rendered with its peak at -1 dBFS; played at full gain, two of them together already clip. At this
/// gain (about -6 dB) a single sound and most pairs stay clean, and the <see cref="PeakLimiter"/> on the output
/// catches what a pile-up of shots, coins and a death tune adds up to.
/// </remarks>
public static class MixHeadroom
{
    /// <summary>The gain every voice is scaled by before mixing.</summary>
    public const float VoiceGain = 0.5f;
}
