using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>"NEW BEST!" the moment a run's score passes the best of earlier runs: a banner that pops up over the run and
/// fades, and a line on the death screen; the run's very first best (no earlier score) is no news.</summary>
/// <remarks>The best to beat is the stored one when the run's scene started; the death trigger raises the stored best
/// only at the end of the run. Drawing and one sound only.</remarks>
public class NewBestBanner : Behaviour, IStart, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _best = 0;
        _beaten = false;
        _shown = 0;
        _label = null;
    }

    /// <summary>The camera's node: its height gives the run's score.</summary>
    public Node? cameraPosition;

    /// <summary>The death screen's "NEW BEST!" line, inactive until the best is beaten.</summary>
    public Node? deathLine;

    /// <summary>Seconds the banner shows before it has faded.</summary>
    public const float ShowSeconds = 1.6f;

    private int _best;
    private bool _beaten;
    private float _shown;
    private Text? _label;

    /// <summary>True once this run has passed the earlier best.</summary>
    public bool Beaten => _beaten;

    public void OnStart()
    {
        _best = Services.Store.GetInt(StoredKeys.HighScore);
        _label = Node.GetComponentInChildren<Text>();
        deathLine?.SetActive(false);
        Show(0f);
    }

    public void OnUpdate(in FrameTime time)
    {
        if (!_beaten)
        {
            if (_best <= 0 || !cameraPosition.Exists() || Score.ScoreAt(cameraPosition.Position.Y) <= _best) return;
            _beaten = true;
            deathLine?.SetActive(true);
            Services.Audio.Play(GameSounds.Reward, 0.6f);
        }
        if (_shown >= ShowSeconds) return;
        _shown = MathF.Min(ShowSeconds, _shown + time.DeltaF);
        Show(1f - _shown / ShowSeconds);
    }

    private void Show(float left)
    {
        if (_label is null) return;
        // Pops in large, settles, then fades through its last half second.
        var pop = _shown < 0.15f ? 1.4f - _shown / 0.15f * 0.4f : 1f;
        _label.Node.LocalScale = new Vector2(pop, pop);
        _label.Color = _label.Color with { A = (byte)(255 * Math.Clamp(left * ShowSeconds / 0.5f, 0f, 1f)) };
    }
}
