namespace Quorvane.Game;

/// <summary>Which of the game's screens is on show, as <see cref="RunView.Screen"/> tells it.</summary>
public enum RunScreen
{
    /// <summary>None of the others: fades between screens, or a scene that is not the game's.</summary>
    None,

    /// <summary>The main menu.</summary>
    Menu,

    /// <summary>The first start's name entry, over the main menu.</summary>
    NameEntry,

    /// <summary>A run's gun is in play and no end screen shows yet.</summary>
    Run,

    /// <summary>The death screen (without the reward screen over it).</summary>
    Death,

    /// <summary>The reward screen of a run that ended high.</summary>
    Reward,
}
