using Quorvane.Engine.Animation;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>A plain start of a run with an authored gun: fade, then swap the menu canvas for the game canvas.</summary>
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

    /// <summary>Fades in, waits a quarter second, then shows the gun and the game canvas and fades out.</summary>
    public IEnumerator<Wait> StartGame()
    {
        fadeMenu?.Play("FadeIn");
        yield return Wait.Seconds(MainMenu.StartDelay);
        Gun?.SetActive(true);
        menuCanvas?.SetActive(false);
        if (fadeGame is not null) fadeGame.Enabled = true;
        gameCanvas?.SetActive(true);
        fadeGame?.Play("FadeOut");
    }
}
