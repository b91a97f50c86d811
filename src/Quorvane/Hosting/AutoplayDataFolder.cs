using Quorvane.App.Settings;
using Quorvane.Engine.Storage;

namespace Quorvane.App.Hosting;

/// <summary>
/// Keeps the autoplayer away from the player's saves: unless a store file or a data folder is given (StorePath or
/// QUORVANE_DATA_DIR), the store, the log and the built-in leaderboard's scores go into a fresh temporary folder that is
/// removed when the session ends. A fresh folder also makes each session start from a first launch, so a seed repeats.
/// </summary>
internal sealed class AutoplayDataFolder : IDisposable
{
    private AutoplayDataFolder(string? temporary, GameSettings settings)
    {
        Temporary = temporary;
        Settings = settings;
    }

    /// <summary>The temporary folder in use, or null when the player's own store was asked for.</summary>
    public string? Temporary { get; }

    /// <summary>The settings with the store and the log moved into the temporary folder.</summary>
    public GameSettings Settings { get; }

    /// <summary>Where the session's store is, for the first line of the output.</summary>
    public string Description => Temporary is null
        ? $"store={Settings.ResolvedStorePath} (as given)"
        : $"store={Settings.ResolvedStorePath} (temporary, removed at the end)";

    /// <summary>Decides where the session keeps its files; <paramref name="environment"/> reads variables (tests pass their own).</summary>
    public static AutoplayDataFolder Choose(GameSettings settings, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (settings.StorePath.Trim().Length > 0 || !string.IsNullOrWhiteSpace(environment(PreferencePaths.DataDirVariable)))
        {
            return new AutoplayDataFolder(null, settings);
        }
        var folder = Path.Combine(Path.GetTempPath(), $"quorvane-autoplay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var moved = settings with
        {
            StorePath = Path.Combine(folder, PreferencePaths.StoreFileName),
            LogFile = settings.LogFile.Trim().Length > 0 ? settings.LogFile : Path.Combine(folder, "quorvane.log"),
        };
        return new AutoplayDataFolder(folder, moved);
    }

    /// <summary>Removes the temporary folder (the store must be closed by then).</summary>
    public void Dispose()
    {
        if (Temporary is null) return;
        try
        {
            Directory.Delete(Temporary, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The autoplayer's temporary folder '{Temporary}' could not be removed ({e.Message}).");
        }
    }
}
