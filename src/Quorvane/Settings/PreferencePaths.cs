namespace Quorvane.App.Settings;

/// <summary>Where the game keeps its files on this machine: the user's data folder and the store inside it.</summary>
public static class PreferencePaths
{
    /// <summary>The folder created for the game inside the platform's data folder.</summary>
    public const string AppFolderName = "Quorvane";

    /// <summary>The file name of the preference store.</summary>
    public const string StoreFileName = "preferences.db";

    /// <summary>The variable that moves the data folder (saves, logs, the embedded leaderboard's scores) anywhere.</summary>
    public const string DataDirVariable = "QUORVANE_DATA_DIR";

    /// <summary>The game's data folder: $QUORVANE_DATA_DIR when set, else $XDG_DATA_HOME/Quorvane or ~/.local/share/Quorvane on Linux, the app-data folder elsewhere.</summary>
    public static string DataFolder() => DataFolder(Environment.GetEnvironmentVariable);

    internal static string DataFolder(Func<string, string?> environment)
    {
        var overridden = environment(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(ExpandHome(overridden, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppFolderName);
        }

        return XdgDataFolder(environment, Path.Combine(AppContext.BaseDirectory, "data"));
    }

    /// <summary>The default log file in the user's data folder.</summary>
    public static string DefaultLogFile() => Path.Combine(DataFolder(), "quorvane.log");

    /// <summary>The default path of the preference store, inside <see cref="DataFolder"/>.</summary>
    public static string Default() => Path.Combine(DataFolder(), StoreFileName);

    /// <summary>A configured file path made absolute: empty means <paramref name="fallback"/> (the store's <see cref="Default"/> when null); a leading "~/" is the home folder.</summary>
    public static string Resolve(string? configured, string? fallback = null)
    {
        if (string.IsNullOrWhiteSpace(configured))
        {
            return fallback ?? Default();
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.GetFullPath(ExpandHome(configured, home));
    }

    /// <summary>The XDG base-directory rule; <paramref name="lastResort"/> serves when neither variable helps.</summary>
    internal static string XdgDataFolder(Func<string, string?> environment, string lastResort)
    {
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
        {
            return Path.Combine(home, ".local", "share", AppFolderName);
        }

        return lastResort;
    }

    internal static string ExpandHome(string path, string home)
    {
        if (path == "~")
        {
            return home;
        }

        return path.StartsWith("~/", StringComparison.Ordinal) && home.Length > 0 ? Path.Combine(home, path[2..]) : path;
    }
}
