using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.App.Settings;

/// <summary>
/// The game's settings, read from appsettings.json beside the executable, then environment variables
/// (QUORVANE_Web__TimeoutSeconds), then the command line (--Web:TimeoutSeconds=5), each overriding the one before.
/// A value that does not parse or is out of range is reported with its key and source and the default is used.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The prefix of the environment variables read.</summary>
    public const string EnvironmentPrefix = "QUORVANE_";

    /// <summary>The settings file looked for beside the executable.</summary>
    public const string FileName = "appsettings.json";

    /// <summary>Seconds per physics step.</summary>
    public double FixedStep { get; init; } = 0.02;

    /// <summary>At most this many physics steps catch up in one frame.</summary>
    public int MaxCatchUpSteps { get; init; } = 5;

    /// <summary>The seed of the random source; null picks one at random.</summary>
    public int? Seed { get; init; }

    /// <summary>Run without a window (simulation and soak runs).</summary>
    public bool Headless { get; init; }

    /// <summary>The preference store file; empty means the user's data folder.</summary>
    public string StorePath { get; init; } = "";

    /// <summary>The log file; empty means "quorvane.log" in the user's data folder.</summary>
    public string LogFile { get; init; } = "";

    /// <summary>The output gain from 0 to 1, applied on top of the game's own sound switch.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Web request settings.</summary>
    public WebSettings Web { get; init; } = new();

    /// <summary>Advert settings.</summary>
    public AdSettings Ads { get; init; } = new();

    /// <summary>Window settings.</summary>
    public WindowSettings Window { get; init; } = new();

    /// <summary>The preference store file to open: <see cref="StorePath"/>, or the default in the data folder.</summary>
    public string ResolvedStorePath => PreferencePaths.Resolve(StorePath);

    /// <summary>The log file to write: <see cref="LogFile"/>, or the default in the data folder.</summary>
    public string ResolvedLogFile => PreferencePaths.Resolve(LogFile, PreferencePaths.DefaultLogFile());

    /// <summary>
    /// Reads the settings for this run; every problem is written to <paramref name="log"/>, none is thrown. With
    /// <paramref name="refused"/>, problems of the command line itself (a bad value, an unknown name without a
    /// section, an argument that is no setting) are put there instead, for the app to refuse to start.
    /// </summary>
    public static GameSettings Load(IReadOnlyList<string> args, ILog log, ICollection<string>? refused = null) =>
        GameSettingsLoader.Load(args, log, AppContext.BaseDirectory, EnvironmentPrefix, refused);
}
