using Quorvane.Engine.Platform;

namespace Quorvane.App.Hosting;

/// <summary>Counts the sounds the game asks for before passing them on, for the run summary.</summary>
internal sealed class CountingAudio(IAudio inner) : IAudio
{
    /// <summary>The audio that plays the sounds.</summary>
    public IAudio Inner { get; } = inner;

    /// <summary>Sounds asked for so far.</summary>
    public long Plays { get; private set; }

    /// <inheritdoc />
    public float MasterVolume
    {
        get => Inner.MasterVolume;
        set => Inner.MasterVolume = value;
    }

    /// <inheritdoc />
    public void Play(string sound, float volume = 1f)
    {
        Plays++;
        Inner.Play(sound, volume);
    }
}
