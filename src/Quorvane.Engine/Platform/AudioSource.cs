using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Platform;

/// <summary>A sound source on a node: plays its sound through the app's audio at its volume.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The sound's name ("coin", "shot_bullet").</summary>
    public string Sound { get; set; } = "";

    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    /// <summary>Volume in [0, 1] before the master volume.</summary>
    [Content.ContentRange(0, 1)]
    public float Volume { get; set; } = 1f;

    /// <summary>Plays the sound once; a source on an inactive node stays silent.</summary>
    public void Play()
    {
        if (Node is { IsLive: true } && Enabled && Sound.Length > 0) Scene!.Services.Audio.Play(Sound, Volume);
    }
}
