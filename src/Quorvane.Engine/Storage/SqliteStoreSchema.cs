using Microsoft.Data.Sqlite;

namespace Quorvane.Engine.Storage;

/// <summary>Recognises, creates and configures the store's SQLite file.</summary>
internal static class SqliteStoreSchema
{
    /// <summary>Written into the file header so that a foreign SQLite file is never mistaken for the store ("QRV1").</summary>
    public const int ApplicationId = 0x51525631;

    public const int Version = 1;

    /// <summary>The write-ahead log's size, in pages, at which the library checkpoints on its own.</summary>
    public const int AutoCheckpointPages = 32;

    private const string CreateTable = """
        CREATE TABLE IF NOT EXISTS preferences (
            key TEXT NOT NULL PRIMARY KEY,
            kind INTEGER NOT NULL,
            value ANY NOT NULL
        ) STRICT, WITHOUT ROWID
        """;

    private static readonly (string Name, string Type)[] ExpectedColumns = [("key", "TEXT"), ("kind", "INTEGER"), ("value", "ANY")];

    /// <summary>Checks an existing file or creates a new one, then switches to WAL; throws <see cref="BrokenStoreException"/> for a file that is not a store.</summary>
    public static void Prepare(SqliteConnection connection)
    {
        // Everything up to the journal switch only reads, so a foreign file is moved aside unchanged.
        var fresh = CheckExisting(connection);

        var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
        if (!string.Equals(mode as string, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw new PreferenceStoreException($"The preference store '{connection.DataSource}' cannot use write-ahead logging (journal mode is '{mode}').");
        }

        // NORMAL in WAL mode: each commit is in the log file before the statement returns, so an app crash loses
        // nothing committed; only a power cut may drop the last few commits, never corrupt the file.
        Execute(connection, "PRAGMA synchronous = NORMAL");

        // The writer checkpoints and truncates the log every few commits itself; the library's own checkpoint is the
        // backstop, far below its default of 1000 pages (4 MB), which a nearly full disk may not have room for.
        Execute(connection, $"PRAGMA wal_autocheckpoint = {AutoCheckpointPages}");

        // Deleted rows are overwritten, so that reading a damaged file page by page never brings back a value the
        // player deleted (a progress reset); the store is a few pages, so the cost is nothing.
        Execute(connection, "PRAGMA secure_delete = ON");
        Execute(connection, $"PRAGMA journal_size_limit = {AutoCheckpointPages * 4096}");

        if (fresh)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, $"PRAGMA application_id = {ApplicationId}", transaction);
            Execute(connection, $"PRAGMA user_version = {Version}", transaction);
            Execute(connection, CreateTable, transaction);
            transaction.Commit();
        }
    }

    /// <summary>True for an empty file that still needs its table; throws <see cref="BrokenStoreException"/> for anything that is not our store. Only reads.</summary>
    public static bool CheckExisting(SqliteConnection connection)
    {
        var applicationId = (long)Scalar(connection, "PRAGMA application_id")!;
        var objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_schema")!;
        if (applicationId == 0 && objects == 0)
        {
            return true;
        }

        if (applicationId != ApplicationId)
        {
            throw new BrokenStoreException(
                applicationId == 0 ? "it is an SQLite file of another program" : $"it is an SQLite file of another program (application id {applicationId})",
                salvageable: false);
        }

        var version = (long)Scalar(connection, "PRAGMA user_version")!;
        if (version != Version)
        {
            throw new BrokenStoreException($"its format version is {version}, this game reads version {Version}", salvageable: false);
        }

        if (!HasExpectedColumns(connection))
        {
            throw new BrokenStoreException("its 'preferences' table is missing or has other columns", salvageable: false);
        }

        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
        {
            throw new BrokenStoreException($"its integrity check failed: {check}");
        }

        return false;
    }

    private static bool HasExpectedColumns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type FROM pragma_table_info('preferences') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var columns = new List<(string, string)>();
        while (reader.Read())
        {
            columns.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant()));
        }

        return columns.SequenceEqual(ExpectedColumns);
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
