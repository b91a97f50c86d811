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
            log.Warning($"The preference store '{full}' could not be used ({broken.Message}); it was moved to '{aside}' and a fresh store was started.");
            try
            {
                return Connect(full, log, clock, timing, wrap, storeLock);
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

    private static SqlitePreferenceStore Connect(string full, ILog log, TimeProvider clock, StoreTiming timing, Func<IStoreFile, IStoreFile>? wrap, StoreLock? storeLock)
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
            return new SqlitePreferenceStore(full, new SqliteStoreFile(connection), entries, log, clock, timing, wrap, storeLock);
        }
        catch
        {
            connection.Dispose();
            throw;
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
