using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Run;

/// <summary>The "hold to fire" hint of a run's start: it pulses over the game until the gun's first shot, then goes.</summary>
/// <remarks>
/// A player who has never played does not know the gun falls unless it fires; without the hint the first run ends
/// a second and a half after Play. The hint reads <see cref="Gun.firstShot"/>, which the gun sets on its creation
/// and clears on its first shot. Its pulse runs on the frame clock, never on the run's random source.
/// </remarks>
public class FireHint : Behaviour, IStart, IUpdate, IRecyclable
{
    public void ResetForReuse() => _shown = 0;

    /// <summary>The hint's text; this node's own when not set.</summary>
    public Text? label;

    /// <summary>The screens that end a run; the hint goes when one shows.</summary>
    public Node? deathScreen;

    /// <inheritdoc cref="deathScreen"/>
    public Node? rewardScreen;

    /// <summary>Pulses per second of the hint's brightness.</summary>
    public const float PulseRate = 1.6f;

    /// <summary>The faintest the pulse makes the hint, as a share of full opacity.</summary>
    public const float FaintestAlpha = 0.6f;

    private double _shown;

    public void OnStart()
    {
        label ??= Node.GetComponent<Text>();
        if (label is not null) label.Value = FireKeyText.Hint();
    }

    public void OnUpdate(in FrameTime time)
    {
        if (!Gun.firstShot || deathScreen is { ActiveSelf: true } || rewardScreen is { ActiveSelf: true })
        {
            Node.SetActive(false);
            return;
        }
        _shown += time.Delta;
        if (label is null) return;
        var wave = 0.5f + 0.5f * MathF.Cos((float)(_shown * PulseRate * 2 * Math.PI));
        var alpha = FaintestAlpha + (1f - FaintestAlpha) * wave;
        label.Color = label.Color with { A = (byte)(alpha * 255) };
    }
}
