namespace Quorvane.Game;

/// <summary>The buttons a bot or a tool presses to go through the game's screens.</summary>
public enum RunButton
{
    /// <summary>The main menu's Play.</summary>
    Play,

    /// <summary>The name entry's text field.</summary>
    NameInput,

    /// <summary>The name entry's confirm button.</summary>
    NameConfirm,

    /// <summary>The death screen's Continue, which reloads the scene.</summary>
    Continue,

    /// <summary>The reward screen's Claim.</summary>
    Claim,

    /// <summary>The death screen's "Retry this climb": the same seed and gun again, beside the ghost of the best run on it.</summary>
    Retry,
}
