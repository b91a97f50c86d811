namespace Quorvane.Engine.Platform;

/// <summary>Plays the game's sounds by name; the desktop backend plays them, headless runs record or drop them.</summary>
public interface IAudio
{
    /// <summary>The master volume in [0, 1]; 0 silences every sound.</summary>
    float MasterVolume { get; set; }

    /// <summary>Plays a sound once at the given volume (scaled by the master volume).</summary>
    void Play(string sound, float volume = 1f);
}
