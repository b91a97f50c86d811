namespace Quorvane.Engine.Platform;

/// <summary>Audio for runs without a sound output: keeps the master volume and plays nothing, holding no memory per sound.</summary>
public sealed class SilentAudio : IAudio
{
    /// <inheritdoc />
    public float MasterVolume { get; set; } = 1f;

    /// <inheritdoc />
    public void Play(string sound, float volume = 1f)
    {
    }
}
