using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>Opens the store file: creates it, or checks it and moves it aside when it is not a usable store.</summary>
internal static class SqliteStoreOpener
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    public static SqlitePreferenceStore Open(string path, ILog log, TimeProvider clock, StoreTiming timing, Func<IStoreFile, IStoreFile>? wrap = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        var full = FullPath(path);
        EnsureFolder(full);
        RefuseUnwritableFolder(full);
        var storeLock = StoreLock.TryTake(full);
        try
        {
            return OpenLocked(full, log, clock, timing, wrap, storeLock);
        }
        catch
        {
            storeLock?.Dispose();
            throw;
        }
    }

    private static SqlitePreferenceStore OpenLocked(string full, ILog log, TimeProvider clock, StoreTiming timing, Func<IStoreFile, IStoreFile>? wrap, StoreLock? storeLock)
    {
        try
        {
            return Connect(full, log, clock, timing, wrap, storeLock);
        }
        catch (BrokenStoreException broken)
        {
            var aside = BrokenStoreFile.MoveAside(full, clock);
            var carried = broken.Salvageable ? StoreSalvage.Read(aside) : [];
            try
            {
                var store = Connect(full, log, clock, timing, wrap, storeLock, carried);
                log.Warning(carried.Count == 0
                    ? $"The preference store '{full}' could not be used ({broken.Message}); it was moved to '{aside}' and a fresh store was started."
                    : $"The preference store '{full}' could not be used ({broken.Message}); it was moved to '{aside}' and a fresh store was started with the {carried.Count} values that could still be read from it.");
                return store;
            }
            catch (BrokenStoreException again)
            {
                throw new PreferenceStoreException($"The fresh preference store '{full}' could not be used either ({again.Message}).");
            }
        }
    }

    /// <summary>A full disk or read-only folder at start means no saving this session; SQLite alone might still open the file and fail at the first write.</summary>
    private static void RefuseUnwritableFolder(string full)
    {
        switch (StoreFolderProbe.Probe(Path.GetDirectoryName(full)!))
        {
            case SaveProblem.DiskFull:
                throw new PreferenceStoreException($"The disk holding the preference store '{full}' is full.", problem: SaveProblem.DiskFull);
            case SaveProblem.ReadOnly:
                throw new PreferenceStoreException($"The folder of the preference store '{full}' is read-only.", problem: SaveProblem.ReadOnly);
        }
    }

    private static string FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new PreferenceStoreException($"The preference store path '{path}' is not a valid path ({e.Message}).", e);
        }
    }

    private static void EnsureFolder(string full)
    {
        if (Directory.Exists(full))
        {
            throw new PreferenceStoreException($"The preference store path '{full}' is a folder; it must name a file.");
        }

        var folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException($"The folder '{folder}' for the preference store cannot be created ({e.Message}).", e);
        }
    }

    private static SqlitePreferenceStore Connect(string full, ILog log, TimeProvider clock, StoreTiming timing, Func<IStoreFile, IStoreFile>? wrap, StoreLock? storeLock, Dictionary<string, PreferenceEntry>? carried = null)
    {
        if (File.Exists(full))
        {
            // A read-only look first: a read-write connection deletes or folds in a damaged file's side files
            // when it closes, and those belong to what is moved aside.
            using var look = new SqliteConnection(ConnectionString(full, SqliteOpenMode.ReadOnly));
            Guard(full, () =>
            {
                look.Open();
                SqliteStoreSchema.CheckExisting(look);
            });
        }

        var connection = new SqliteConnection(ConnectionString(full, SqliteOpenMode.ReadWriteCreate));
        try
        {
            Dictionary<string, PreferenceEntry> entries = [];
            Guard(full, () =>
            {
                connection.Open();
                SqliteStoreSchema.Prepare(connection);
                // SQLite quietly opens a file it may not write read-only; this session could then save nothing.
                if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                {
                    throw new PreferenceStoreException($"The preference store '{full}' can only be read.", problem: SaveProblem.ReadOnly);
                }

                entries = SqliteStoreReader.ReadAll(connection, log);
            });
            var file = new SqliteStoreFile(connection);
            var committed = carried is not { Count: > 0 } || Carry(file, carried);
            var store = new SqlitePreferenceStore(full, file, carried is { Count: > 0 } ? carried : entries, log, clock, timing, wrap, storeLock);
            // Values that could not be written at once are saved with the writer's first batch.
            if (!committed) store.QueueEverything();
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Writes the values read from a damaged file into the fresh one at once, before anything else can happen.</summary>
    private static bool Carry(SqliteStoreFile file, Dictionary<string, PreferenceEntry> carried)
    {
        var batch = new StoreBatch();
        foreach (var (key, entry) in carried) batch.Changes[key] = entry;
        try
        {
            file.Commit(batch);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static string ConnectionString(string full, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = full,
        Mode = mode,
        Pooling = false, // the connection must really close, or a broken file could not be moved aside on Windows
        DefaultTimeout = 2,
    }.ToString();

    /// <summary>Sorts SQLite's failures into damage (the file is moved aside) and everything else (it is left alone).</summary>
    private static void Guard(string full, Action action)
    {
        try
        {
            action();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            throw new BrokenStoreException(e.Message);
        }
        catch (SqliteException e)
        {
            throw new PreferenceStoreException($"The preference store '{full}' cannot be opened ({e.Message}); check that its folder exists and is writable.", e);
        }
    }
}
