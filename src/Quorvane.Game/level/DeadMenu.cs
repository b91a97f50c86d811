using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>The death screen: fades itself in when first shown; Continue fades the screen out and restarts the game; Retry
/// climbs the same seed again with the same gun, beside the ghost of the best run on it.</summary>
public class DeadMenu : Behaviour, IStart, IRecyclable
{
    public void ResetForReuse() => _leaving = false;

    /// <summary>The full-screen fade, holding "FadeIn".</summary>
    public Animator? fade;

    /// <summary>The behaviour on which the restart routine runs.</summary>
    public Coroutines? coroutines;

    /// <summary>The retry button; shown only when the run that ended can be climbed again (not after a challenge run or a replay).</summary>
    public Node? retryButton;

    // The first choice is the one taken: a second press must not start a second scene load.
    private bool _leaving;

    public void OnStart()
    {
        retryButton?.SetActive(ClimbRetry.Offered is not null);
        // Reached from the reward screen, the player is disabled so the screen appears at once on its black backdrop.
        // The sad tune belongs to a plain death; a run that earned the reward screen heard its fanfare instead.
        if (Node.GetComponent<Animator>() is { Enabled: true } own)
        {
            own.Play("FadeIn");
            Services.Audio.Play(GameSounds.Death);
        }
    }

    /// <summary>Button handler: plays the fade and reloads the scene half a second later.</summary>
    public void Continue() => Leave("RestartScene");

    /// <summary>Button handler: plays the fade and, half a second later, reloads the scene to climb the same seed again.</summary>
    public void Retry() => Leave(ClimbRetry.Offered is null ? "RestartScene" : nameof(Coroutines.RetryClimb));

    private void Leave(string routine)
    {
        if (_leaving) return;
        fade?.Play("FadeIn");
        if (!coroutines.Exists())
        {
            Services.Log.Error($"{Node}: no run-control behaviour is set; the game cannot restart.");
            return;
        }
        _leaving = true;
        coroutines.StartCoroutine(routine);
    }
}
