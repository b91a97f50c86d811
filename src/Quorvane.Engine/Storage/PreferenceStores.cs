using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>Opens the game's preference store without ever failing the game.</summary>
public static class PreferenceStores
{
    /// <summary>
    /// The SQLite store at <paramref name="path"/>, or, when no file can be used there, a memory store for this
    /// session after an error line that says where and why.
    /// </summary>
    public static IPreferenceStore Open(string path, ILog log, TimeProvider? clock = null)
    {
        try
        {
            return SqlitePreferenceStore.Open(path, log, clock);
        }
        catch (PreferenceStoreException e)
        {
            log.Error(e.Message + " Progress is kept in memory for this session only.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A missing native SQLite library or similar: the game still plays.
            log.Error($"The preference store '{path}' cannot be opened ({e.GetType().Name}: {e.Message}). Progress is kept in memory for this session only.");
        }

        return new MemoryPreferenceStore();
    }
}
