namespace Quorvane.App.Hosting;

/// <summary>Where the autoplayer is in the cycle of a run: menu, run, end screens, reload.</summary>
internal enum AutoplayPhase
{
    /// <summary>The main menu is showing (the first start's name entry included); the player is about to press Play.</summary>
    Menu,

    /// <summary>Play was pressed; the run's gun is not in play yet.</summary>
    Starting,

    /// <summary>The gun is in play and the player fires at upright.</summary>
    Running,

    /// <summary>The death or reward screen shows; the player claims and presses Continue.</summary>
    Ending,

    /// <summary>Continue was pressed; the scene is about to reload.</summary>
    Reloading,
}
