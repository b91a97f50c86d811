using Quorvane.Engine.Platform;

namespace Quorvane.Verification.Isolated;

/// <summary>Sound that goes nowhere and keeps nothing: a verification plays no audio.</summary>
internal sealed class QuietAudio : IAudio
{
    public float MasterVolume { get; set; } = 1f;

    public void Play(string sound, float volume = 1f)
    {
    }
}
