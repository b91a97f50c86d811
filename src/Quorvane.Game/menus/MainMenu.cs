using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Menus;

/// <summary>The main menu: its class-wide values are read by the run and the screens around it.</summary>
public class MainMenu : Behaviour
{
    /// <summary>The gun at the carousel centre.</summary>
    public static int gunNumber;

    /// <summary>Back-key mode 0..3.</summary>
    public static int escape;

    /// <summary>The player's name, absent until a name exists.</summary>
    public static string? username;

    /// <summary>The main-menu node's animation player.</summary>
    public static Animator? mainMenu;

    /// <summary>The challenge-game window.</summary>
    public static Node? challengeGame;
}
