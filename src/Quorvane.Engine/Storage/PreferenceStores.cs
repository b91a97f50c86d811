using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>Opens the game's preference store without ever failing the game.</summary>
public static class PreferenceStores
{
    /// <summary>
    /// The SQLite store at <paramref name="path"/>; when it cannot be written this session (read-only folder, full disk,
    /// another copy of the game running) or used at all, a memory store holding what can be read from the file, whose
    /// <see cref="IPreferenceStore.Problem"/> says why, after a log line that says where and why.
    /// </summary>
    public static IPreferenceStore Open(string path, ILog log, TimeProvider? clock = null)
    {
        try
        {
            return SqlitePreferenceStore.Open(path, log, clock);
        }
        catch (PreferenceStoreException e) when (e.Problem == SaveProblem.AlreadyRunning)
        {
            log.Warning(e.Message);
            return Unsaved(path, SaveProblem.AlreadyRunning, log);
        }
        catch (PreferenceStoreException e)
        {
            var problem = Classify(path, e.Problem);
            log.Error(e.Message + Because(problem, e.Message) + " Progress is kept in memory for this session only.");
            return Unsaved(path, problem, log);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A missing native SQLite library or similar: the game still plays.
            log.Error($"The preference store '{path}' cannot be opened ({e.GetType().Name}: {e.Message}). Progress is kept in memory for this session only.");
            return new MemoryPreferenceStore(new(StringComparer.Ordinal), SaveProblem.Unavailable);
        }
    }

    private static SaveProblem Classify(string path, SaveProblem known)
    {
        if (known != SaveProblem.Unavailable) return known;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return folder is not null && Directory.Exists(folder) ? StoreFolderProbe.Probe(folder) switch
        {
            SaveProblem.None => SaveProblem.Unavailable,
            var found => found,
        } : SaveProblem.Unavailable;
    }

    private static string Because(SaveProblem problem, string message) => problem switch
    {
        SaveProblem.ReadOnly when !message.Contains("read-only", StringComparison.Ordinal) => " Its folder or disk is read-only.",
        SaveProblem.DiskFull when !message.Contains("full", StringComparison.Ordinal) => " The disk is full.",
        _ => "",
    };

    private static MemoryPreferenceStore Unsaved(string path, SaveProblem problem, ILog log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new MemoryPreferenceStore(new(StringComparer.Ordinal), problem);
        }

        var entries = Directory.Exists(full) ? new(StringComparer.Ordinal) : StoreSnapshot.Read(full, log);
        if (entries.Count > 0) log.Info($"The saved progress in '{full}' was loaded ({entries.Count} values); changes made in this session will not be saved.");
        return new MemoryPreferenceStore(entries, problem);
    }
}
