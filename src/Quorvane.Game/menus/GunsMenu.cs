using Quorvane.Engine.Animation;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>A plain start of a run with an authored gun, through the game's one run start; the camera follow is left to the scene.</summary>
/// <remarks>Nothing in the game starts it; <see cref="Play"/> is there for a button that wants it.</remarks>
public class GunsMenu : Behaviour
{
    /// <summary>Plays "FadeIn" as the run is being started.</summary>
    public Animator? fadeMenu;

    /// <summary>Enabled, then plays "FadeOut", when the run view is shown.</summary>
    public Animator? fadeGame;

    /// <summary>The gun activated for the run.</summary>
    public Node? Gun;

    /// <summary>The menu canvas; deactivated when the run starts.</summary>
    public Node? menuCanvas;

    /// <summary>The game canvas; activated when the run starts.</summary>
    public Node? gameCanvas;

    /// <summary>The camera follow; not used by the start routine.</summary>
    public CameraMovement? cameraMov;

    /// <summary>Starts the <see cref="StartGame"/> routine.</summary>
    public void Play() => StartCoroutine(StartGame(), nameof(StartGame));

    /// <summary>The run's start with the authored gun: fade, then a quarter second later the run view with the gun.</summary>
    public IEnumerator<Wait> StartGame()
    {
        if (Gun is null)
        {
            Services.Log.Error($"{Node}: no gun is set; the run does not start.");
            yield break;
        }
        var start = new RunStart { FadeMenu = fadeMenu, FadeGame = fadeGame, MenuCanvas = menuCanvas, GameCanvas = gameCanvas };
        var run = start.Play(Gun);
        while (run.MoveNext()) yield return run.Current;
    }
}
