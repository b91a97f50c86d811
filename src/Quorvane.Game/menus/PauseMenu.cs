using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>The pause menu: freezes a run and shows itself, resumes the run, or leaves it for the main menu by reloading the scene.</summary>
/// <remarks>It sits on the pause menu node, which is inactive while no pause is shown. Run control, which lets the gun
/// move again and reloads the scene, is the <see cref="Coroutines"/> behaviour on the camera node.</remarks>
public class PauseMenu : Behaviour, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The camera follow; its node also carries run control.</summary>
    public CameraMovement? cameraMovement;

    /// <summary>The pause dim: "FadeIn" when the run is paused, "FadeOut" when it resumes.</summary>
    public Animator? fade;

    /// <summary>Plays "FadeIn" when the player leaves the run for the main menu.</summary>
    public Animator? fadeRestart;

    /// <summary>The run's gun, looked up at every pause.</summary>
    public Node? gun;

    /// <summary>The scene the menu button reloads.</summary>
    public const string SceneName = "Quorvane";

    /// <summary>Freezes both gun bodies, stops the gun and the camera follow, dims the run and shows the pause menu.</summary>
    public void Pause()
    {
        // A pause during the delayed resume of an earlier pause must not be undone when that wait ends.
        RunControl()?.StopCoroutine(nameof(Coroutines.EnableGunPhysics));
        gun = FindWithTag("Gun");
        if (gun is null) Services.Log.Warning($"{Node}: a pause found no active node tagged \"Gun\"; only the camera and the menu are paused.");
        Gun.Pause();
        if (gun?.GetComponent<Gun>() is { } behaviour) behaviour.Enabled = false;
        if (cameraMovement is not null) cameraMovement.Enabled = false;
        RunTape.Mark(Scene!, RunEvent.Pause);
        fade?.Play("FadeIn");
        Node.SetActive(true);
        // A paused game may be closed or killed next; what the run earned is saved now.
        Services.Store.Flush();
    }

    /// <summary>Clears the dim, restarts the camera follow and hands the gun back to run control, which frees it after its wait (or at once on a tap or space).</summary>
    public void Resume()
    {
        fade?.Play("FadeOut");
        if (cameraMovement is not null) cameraMovement.Enabled = true;
        RunTape.Mark(Scene!, RunEvent.CameraOn);
        RunControl()?.EnableCoroutine(nameof(Coroutines.EnableGunPhysics));
        Node.SetActive(false);
    }

    /// <summary>Fades the screen out and lets run control reload the scene, which opens on the main menu.</summary>
    public void Menu()
    {
        fadeRestart?.Play("FadeIn");
        RunControl()?.EnableCoroutine(nameof(Coroutines.RestartScene));
    }

    private Coroutines? RunControl()
    {
        var control = cameraMovement.Exists() ? cameraMovement.Node.GetComponent<Coroutines>() : null;
        if (control is null) Services.Log.Error($"{Node}: the camera follow (cameraMovement) is not set or its node has no run control; the run cannot resume or restart.");
        return control;
    }
}
