namespace Quorvane.Engine.Platform;

/// <summary>Plays the game's sounds by name; the desktop backend plays them, headless runs record or drop them.</summary>
public interface IAudio
{
    /// <summary>The master volume in [0, 1]; 0 silences every sound.</summary>
    float MasterVolume { get; set; }

    /// <summary>Plays a sound once at the given volume (scaled by the master volume).</summary>
    void Play(string sound, float volume = 1f);
}

/// <summary>Audio that keeps what was played, for headless runs and tests.</summary>
public sealed class RecordingAudio : IAudio
{
    /// <summary>Sounds played so far, in order, with their effective volume.</summary>
    public List<(string Sound, float Volume)> Played { get; } = [];

    /// <inheritdoc />
    public float MasterVolume { get; set; } = 1f;

    /// <inheritdoc />
    public void Play(string sound, float volume = 1f) => Played.Add((sound, volume * MasterVolume));
}
