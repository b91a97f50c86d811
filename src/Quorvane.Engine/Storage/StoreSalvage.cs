using Microsoft.Data.Sqlite;

namespace Quorvane.Engine.Storage;

/// <summary>
/// What can still be read from a damaged store file: its write-ahead log is folded in first where SQLite still manages
/// that (on a copy in the temp folder, never on the file itself), then every page is read on its own.
/// </summary>
internal static class StoreSalvage
{
    /// <summary>The readable values of the file at <paramref name="path"/> (and its "-wal"); none when nothing reads. Never throws.</summary>
    public static Dictionary<string, PreferenceEntry> Read(string path)
    {
        try
        {
            return StorePageScanner.Scan(WithLogFolded(path) ?? File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(StringComparer.Ordinal);
        }
    }

    /// <summary>The file's bytes with its log's commits applied, or null when there is no log or SQLite cannot apply it.</summary>
    private static byte[]? WithLogFolded(string path)
    {
        if (!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0) return null;
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-salvage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var copy = Path.Combine(folder, "store.db");
            File.Copy(path, copy);
            File.Copy(path + "-wal", copy + "-wal");
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString()))
            {
                connection.Open();
                using var checkpoint = connection.CreateCommand();
                // Copies the log's pages into the file by number; it does not read the damaged tree.
                checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                checkpoint.ExecuteNonQuery();
            }

            return File.ReadAllBytes(copy);
        }
        catch (SqliteException)
        {
            return null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
