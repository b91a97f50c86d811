namespace Quorvane.Game.Replay;

/// <summary>Where the game goes when a watched replay ends (the back key or button).</summary>
public enum WatchEnd
{
    /// <summary>Back to the death screen it was started from, as it was shown.</summary>
    DeathScreen,

    /// <summary>Back to the main menu (a file opened elsewhere than on a death screen).</summary>
    Menu,

    /// <summary>The app closes (a replay the command line named).</summary>
    Quit,
}
