namespace Quorvane.App.Settings;

/// <summary>Settings of the desktop window (section "Window").</summary>
public sealed record WindowSettings
{
    /// <summary>Width in pixels of a windowed game.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Height in pixels of a windowed game.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Whether the game fills the screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Logs every drawn text that does not fit its box (tests and the contact sheet).</summary>
    public bool CheckTextFit { get; init; }

    /// <summary>Logs, with the first frame, when each step of the start-up ended (measuring the wait for the window).</summary>
    public bool LogStartup { get; init; }
}
