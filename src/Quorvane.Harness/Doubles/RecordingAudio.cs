using Quorvane.Engine.Platform;

namespace Quorvane.Harness.Doubles;

/// <summary>Audio that keeps what was played, for tests.</summary>
public sealed class RecordingAudio : IAudio
{
    /// <summary>Sounds played so far, in order, with their effective volume.</summary>
    public List<(string Sound, float Volume)> Played { get; } = [];

    /// <inheritdoc />
    public float MasterVolume { get; set; } = 1f;

    /// <inheritdoc />
    public void Play(string sound, float volume = 1f) => Played.Add((sound, volume * MasterVolume));
}
