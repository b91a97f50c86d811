using Microsoft.Data.Sqlite;

namespace Quorvane.Leaderboard.Storage;

/// <summary>The tables of verified runs beside the scores, and the two columns they add to a row (a file of an older service gains them in place).</summary>
internal static class SqliteRunSchema
{
    private const string Tables = """
        CREATE TABLE IF NOT EXISTS runs (
            id          TEXT    NOT NULL PRIMARY KEY,
            status      TEXT    NOT NULL,
            recording   BLOB,
            received_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS used_nonces (
            nonce    TEXT    NOT NULL PRIMARY KEY,
            until_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS service_keys (
            name  TEXT NOT NULL PRIMARY KEY,
            value BLOB NOT NULL
        ) WITHOUT ROWID;
        """;

    // A row that leaves the board's best (beaten, or replaced by an old-style upload) takes its recording with it, so
    // recordings are kept only for the rows on the boards, whichever path wrote the new row.
    private const string DropReplacedRecordings = """
        CREATE TRIGGER IF NOT EXISTS scores_drop_replaced_recording
        AFTER UPDATE OF run_id ON scores
        WHEN old.run_id IS NOT NULL AND old.run_id IS NOT new.run_id
        BEGIN
            UPDATE runs SET recording = NULL WHERE id = old.run_id;
        END;
        """;

    public static void Ensure(SqliteConnection connection)
    {
        Execute(connection, Tables);
        var columns = new HashSet<string>(StringComparer.Ordinal);
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('scores');";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }

        if (!columns.Contains("run_id")) Execute(connection, "ALTER TABLE scores ADD COLUMN run_id TEXT;");
        if (!columns.Contains("verified")) Execute(connection, "ALTER TABLE scores ADD COLUMN verified INTEGER NOT NULL DEFAULT 0;");
        Execute(connection, DropReplacedRecordings);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
