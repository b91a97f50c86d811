namespace Quorvane.App.Desktop;

/// <summary>What a key or gamepad button means to the game.</summary>
internal enum GameAction
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>The fire key.</summary>
    Fire,

    /// <summary>The back key.</summary>
    Back,

    /// <summary>The pause key.</summary>
    Pause,

    /// <summary>Enter, for text inputs.</summary>
    Enter,

    /// <summary>Backspace, for text inputs.</summary>
    Backspace,

    /// <summary>Switches between a window and borderless full screen (F11, Alt+Enter); the game never sees it.</summary>
    ToggleFullscreen,
}
