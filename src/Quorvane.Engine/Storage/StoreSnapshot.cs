using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>
/// Reads the saved values of a store that this session will not write (a read-only folder, a full disk, another copy
/// running), without writing anything beside it. SQLite cannot always open a WAL file read-only where it cannot make its
/// side files, so a copy in the temp folder is read next, then the main file alone, as of its last checkpoint, and last,
/// for a damaged file that cannot be moved aside here, whatever its pages still hold.
/// </summary>
internal static class StoreSnapshot
{
    private static readonly Func<string, ILog, Dictionary<string, PreferenceEntry>>[] Attempts = [InPlace, FromTempCopy, MainFileOnly, PageByPage];

    /// <summary>The values in the file at <paramref name="full"/>; none when there is no file or nothing can be read (said in the log).</summary>
    public static Dictionary<string, PreferenceEntry> Read(string full, ILog log)
    {
        if (!File.Exists(full)) return new(StringComparer.Ordinal);
        Exception? last = null;
        foreach (var attempt in Attempts)
        {
            try
            {
                return attempt(full, log);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or BrokenStoreException)
            {
                last = e;
                // Another program's file or a newer format: its pages are not ours to read raw.
                if (e is BrokenStoreException { Salvageable: false }) break;
            }
        }

        log.Error($"The saved progress in '{full}' could not be read either ({last!.Message}); this session starts from nothing and the file is left as it is.");
        return new(StringComparer.Ordinal);
    }

    private static Dictionary<string, PreferenceEntry> InPlace(string full, ILog log) =>
        ReadFrom(new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString(), log);

    private static Dictionary<string, PreferenceEntry> FromTempCopy(string full, ILog log)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-snapshot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var copy = Path.Combine(folder, Path.GetFileName(full));
            File.Copy(full, copy);
            // The log holds the commits since the last checkpoint; a read-write open of the copy folds them in.
            if (File.Exists(full + "-wal")) File.Copy(full + "-wal", copy + "-wal");
            return ReadFrom(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString(), log);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Dictionary<string, PreferenceEntry> MainFileOnly(string full, ILog log) =>
        ReadFrom($"Data Source={new Uri(full).AbsoluteUri}?immutable=1;Mode=ReadOnly;Pooling=False", log);

    private static Dictionary<string, PreferenceEntry> PageByPage(string full, ILog log)
    {
        var salvaged = StoreSalvage.Read(full);
        if (salvaged.Count == 0) throw new BrokenStoreException("no page of it could be read");
        log.Warning($"The preference store '{full}' is damaged; the {salvaged.Count} values still readable from it were loaded.");
        return salvaged;
    }

    private static Dictionary<string, PreferenceEntry> ReadFrom(string connectionString, ILog log)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        try
        {
            SqliteStoreSchema.CheckExisting(connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            throw new BrokenStoreException(e.Message);
        }

        return SqliteStoreReader.ReadAll(connection, log);
    }
}
