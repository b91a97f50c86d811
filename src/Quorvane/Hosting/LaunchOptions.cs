namespace Quorvane.App.Hosting;

/// <summary>The desktop app's own command-line options; every other argument is a game setting.</summary>
internal sealed record LaunchOptions
{
    /// <summary>The scene the game opens on.</summary>
    public const string DefaultScene = Game.QuorvaneGame.FirstScene;

    /// <summary>Stop after this many frames; null runs until the game or the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Save a PNG of the game view of the last frame here (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Start a run with the first gun at once, for the game to read.</summary>
    public bool StartRun { get; init; }

    /// <summary>Input injected by frame number (tests).</summary>
    public InputScript Script { get; init; } = InputScript.Empty;

    /// <summary>The content folder; null means "content" beside the executable.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The scene to open.</summary>
    public string Scene { get; init; } = DefaultScene;

    /// <summary>Play whole runs headless with the built-in autoplayer and print their figures.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How many runs the autoplayer plays back to back (with <see cref="Autoplay"/>).</summary>
    public int Runs { get; init; } = 1;

    /// <summary>A recording to play (--replay FILE): in the window at 1×, or re-simulated headless.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Where the autoplayer writes the last run's recording (--save-replay FILE).</summary>
    public string? SaveReplayPath { get; init; }

    /// <summary>Print the usage and stop.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>The arguments left for the game's settings (--headless, --seed 7, --Window:Width=720...).</summary>
    public IReadOnlyList<string> SettingArgs { get; init; } = [];

    /// <summary>The usage text.</summary>
    public const string Usage = """
        Usage: Quorvane [options] [settings]
          --headless           run the same game without a window
          --frames N           stop after N frames
          --seed S             fix the random source
          --screenshot PATH    save a PNG of the game view of the last frame (with --frames)
          --start-run          start a run with the first gun at once
          --content PATH       read the game's content from another folder
          --scene NAME         open another scene than "Quorvane"
          --script STEPS       inject input by frame, e.g. "hold-fire:30-120; tap-pointer:10@270,480"
          --autoplay           with --headless: play whole runs with the built-in player and print their figures
          --runs N             with --autoplay: play N runs back to back (1 unless given)
          --replay FILE        play a recorded run (in the window, or re-simulated with --headless); print its result
          --save-replay FILE   with --autoplay: write the last run's recording to FILE
          --Name=value         any other game setting, e.g. --Volume=0.5 --Window:Width=720

        Exit codes: 0 ok, 1 screenshot failed, 2 bad command line, 3 no display, 4 scene or content broken.
        """;
}
