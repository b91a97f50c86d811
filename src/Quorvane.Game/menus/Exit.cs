using Quorvane.Engine.Animation;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Menus;

/// <summary>The back key: on the main menu a first press shows the exit prompt and a second within the exit window quits;
/// with a submenu open it closes every submenu; during a run it pauses the run.</summary>
/// <remarks>What a press does follows the back-key mode <see cref="MainMenu.escape"/>. The gamepad's pause key and a
/// lost window focus pause a run the same way, so a run never goes on behind another window.</remarks>
public class Exit : Behaviour, IUpdate, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The exit prompt, with the clips "ExitFadeIn" and "ExitFadeOut".</summary>
    public Animator? exitText;

    /// <summary>The menu canvas; its children from index 2 on are the submenus, children 0 and 1 stay.</summary>
    public Node? menuCanvas;

    /// <summary>The pause menu.</summary>
    public PauseMenu? pauseMenu;

    /// <summary>The menu's dim, played with "FadeOut" when the submenus close.</summary>
    public Animator? fade;

    /// <summary>True during the exit window.</summary>
    public bool exiting;

    /// <summary>Seconds in which a second press on the main menu quits.</summary>
    public const double ExitWindow = 3;

    /// <summary>The first child of the menu canvas that is a submenu.</summary>
    public const int FirstSubmenu = 2;

    public void OnUpdate(in FrameTime time)
    {
        // A watched replay's controls take the back and pause keys themselves.
        if (Replay.ReplayWatch.Watching is not null) return;
        var input = Services.Input;
        if (input.BackPressed) Back();
        else if ((input.PausePressed || input.FocusLost) && MainMenu.escape == 3) PauseRun();
    }

    /// <summary>The exit window: open for three seconds, then the prompt fades.</summary>
    public IEnumerator<Wait> IsExiting()
    {
        exiting = true;
        yield return Wait.Seconds(ExitWindow);
        exiting = false;
        exitText?.Play("ExitFadeOut");
    }

    private void Back()
    {
        switch (MainMenu.escape)
        {
            case 1 when exiting:
                Services.App.Quit();
                break;
            case 1:
                StartCoroutine(IsExiting(), nameof(IsExiting));
                exitText?.Play("ExitFadeIn");
                break;
            case 3:
                PauseRun();
                break;
            case 2:
                CloseSubmenus();
                break;
        }
    }

    private void PauseRun()
    {
        if (pauseMenu is null)
        {
            Services.Log.Error($"{Node}: the pause menu (pauseMenu) is not set; the run cannot be paused.");
            return;
        }
        pauseMenu.Pause();
        // Further presses are ignored until the pause menu hands the run back.
        MainMenu.escape = 0;
    }

    private void CloseSubmenus()
    {
        if (menuCanvas is not null)
        {
            for (var i = FirstSubmenu; i < menuCanvas.ChildCount; i++) menuCanvas.GetChild(i).SetActive(false);
        }
        if (MainMenu.mainMenu.Exists()) MainMenu.mainMenu.Play("MainMenuButtonFlyIn");
        fade?.Play("FadeOut");
        MainMenu.escape = 1;
    }
}
