using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>The death screen: fades itself in when first shown; Continue fades the screen out and restarts the game.</summary>
public class DeadMenu : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The full-screen fade, holding "FadeIn".</summary>
    public Animator? fade;

    /// <summary>The behaviour on which the restart routine runs.</summary>
    public Coroutines? coroutines;

    public void OnStart()
    {
        // Reached from the reward screen, the player is disabled so the screen appears at once on its black backdrop.
        // The sad tune belongs to a plain death; a run that earned the reward screen heard its fanfare instead.
        if (Node.GetComponent<Animator>() is { Enabled: true } own)
        {
            own.Play("FadeIn");
            Services.Audio.Play(GameSounds.Death);
        }
    }

    /// <summary>Button handler: plays the fade and reloads the scene half a second later.</summary>
    public void Continue()
    {
        fade?.Play("FadeIn");
        if (coroutines.Exists()) coroutines.StartCoroutine("RestartScene");
        else Services.Log.Error($"{Node}: no run-control behaviour is set; the game cannot restart.");
    }
}
