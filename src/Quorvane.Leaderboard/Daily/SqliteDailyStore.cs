/*
 * Stores one row per day and name, and that row's recording in a second table, linked by the run
 * id. Each operation opens its own connection through OpenAsync, which creates the tables before
 * the first use by this instance, and disposes it when done. A submit lets the upsert decide
 * whether the run wins and touches the recordings only if it did, all in one transaction. The
 * instance itself holds only the connection string and the schema state, so calls can run side by
 * side.
 */
using Microsoft.Data.Sqlite;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Daily;

/// <summary>The day boards in a table of their own in the service's SQLite file, and the recordings of their rows in a
/// second one (a file made before the recordings were kept gains it as it opens).</summary>
internal sealed class SqliteDailyStore : IDailyStore, IDisposable
{
    /// <summary>
    /// Each statement does nothing when its object exists, so running this on a filled file is
    /// harmless. The daily_rank index has the columns and directions of the Top query, so a day's
    /// best rows can be read in order without sorting; change the two together.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS daily (
            day        TEXT    NOT NULL,
            name       TEXT    NOT NULL,
            score      INTEGER NOT NULL,
            reached_ms INTEGER NOT NULL,
            run        TEXT    NOT NULL,
            PRIMARY KEY (day, name)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS daily_rank ON daily (day, score DESC, reached_ms, name);
        CREATE TABLE IF NOT EXISTS daily_recordings (
            run       TEXT NOT NULL PRIMARY KEY,
            day       TEXT NOT NULL,
            name      TEXT NOT NULL,
            recording BLOB NOT NULL
        );
        CREATE INDEX IF NOT EXISTS daily_recordings_row ON daily_recordings (day, name);
        """;

    // A name keeps its best run of the day; an equal score keeps the earlier one.
    private const string Submit = """
        INSERT INTO daily (day, name, score, reached_ms, run) VALUES ($day, $name, $score, $reached, $run)
        ON CONFLICT (day, name) DO UPDATE SET score = excluded.score, reached_ms = excluded.reached_ms, run = excluded.run
        WHERE excluded.score > daily.score;
        """;

    // Only after the row was taken: the name's earlier recording of the day goes, the winner's is kept.
    private const string KeepRecording = """
        DELETE FROM daily_recordings WHERE day = $day AND name = $name;
        INSERT OR REPLACE INTO daily_recordings (run, day, name, recording) VALUES ($run, $day, $name, $recording);
        """;

    /// <summary>
    /// Ties go to the earlier time, then to the name: 150 comes before 120, and of two runs with
    /// 120 the one reached first leads.
    /// </summary>
    private const string Top = """
        SELECT name, score, reached_ms, run FROM daily
        WHERE day = $day
        ORDER BY score DESC, reached_ms, name
        LIMIT $count;
        """;

    private readonly string _connectionString;
    /// <summary>
    /// A semaphore rather than a lock, because the schema command is awaited while it is held.
    /// </summary>
    private readonly SemaphoreSlim _schema = new(1, 1);
    /// <summary>
    /// Set only after the schema command has succeeded, so a failed attempt is tried again by the
    /// next call.
    /// </summary>
    private bool _ready;

    /// <summary>
    /// Only builds the connection string; the file isn't opened until the first operation. The path
    /// is made absolute here, so a later change of working directory can't lead to another file.
    /// </summary>
    public SqliteDailyStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // The score store's writer shares the file: a write waits for the other's instead of failing.
            DefaultTimeout = 5,
        }.ToString();
    }

    public async Task<bool> SubmitAsync(DateOnly day, string name, int score, string runId, byte[] recording, DateTimeOffset when, CancellationToken cancellationToken)
    {
        StoreArguments.CheckSubmit("daily", name);
        ArgumentNullException.ThrowIfNull(recording);
        await using var connection = await OpenAsync(cancellationToken);
        // One transaction: a row is never seen without its recording, nor a recording kept for a row that lost.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = Submit;
        command.Parameters.AddWithValue("$day", DailyDay.Text(day));
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$score", score);
        command.Parameters.AddWithValue("$reached", StoreArguments.ToUnixMilliseconds(when));
        command.Parameters.AddWithValue("$run", runId);
        // The count of changed rows tells the outcome. A new name or a higher score changes one
        // row; when the upsert's WHERE turns the run down, none. With 120 stored, a second 120
        // gives 0 and false, 150 gives 1 and true.
        var won = await command.ExecuteNonQueryAsync(cancellationToken) > 0;
        if (won)
        {
            // The same command carries on inside the transaction, with $day, $name and $run
            // keeping their values from the upsert.
            command.CommandText = KeepRecording;
            command.Parameters.Remove(command.Parameters["$score"]);
            command.Parameters.Remove(command.Parameters["$reached"]);
            command.Parameters.Add("$recording", SqliteType.Blob).Value = recording;
            await command.ExecuteNonQueryAsync(cancellationToken);
        }

        // Reached by a losing run too, which has changed nothing. If anything above throws, the
        // transaction is disposed uncommitted and rolls back, so the old row and its recording
        // both stay.
        await transaction.CommitAsync(cancellationToken);
        return won;
    }

    public async Task<byte[]?> RecordingAsync(string runId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT recording FROM daily_recordings WHERE run = $run;";
        command.Parameters.AddWithValue("$run", runId);
        // No matching row gives null. That covers an unknown run, one that lost, one replaced by a
        // better run and one whose day was dropped.
        return await command.ExecuteScalarAsync(cancellationToken) as byte[];
    }

    public async Task<IReadOnlyList<DailyEntry>> TopAsync(DateOnly day, int count, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = Top;
        command.Parameters.AddWithValue("$day", DailyDay.Text(day));
        command.Parameters.AddWithValue("$count", count);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<DailyEntry>();
        while (await reader.ReadAsync(cancellationToken))
        {
            // Columns are read by position, in the order of the Top query's SELECT list.
            rows.Add(new DailyEntry(reader.GetString(0), reader.GetInt32(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)), reader.GetString(3)));
        }

        return rows;
    }

    /// <summary>
    /// The comparison is strict, so the oldest kept day itself stays. Repeating the call for the
    /// same day finds nothing more to delete.
    /// </summary>
    public async Task DropBeforeAsync(DateOnly oldestKept, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        // The day's text sorts as its date does.
        command.CommandText = "DELETE FROM daily WHERE day < $day; DELETE FROM daily_recordings WHERE day < $day;";
        command.Parameters.AddWithValue("$day", DailyDay.Text(oldestKept));
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public void Dispose()
    {
        // The probe is never opened: it only names the pool through its connection string.
        // Clearing that pool closes the idle connections, which would otherwise keep the file open
        // after the store is gone.
        using var probe = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(probe);
        _schema.Dispose();
    }

    /// <summary>
    /// Returns an open connection with the schema in place; the caller owns it and must dispose it,
    /// which gives it back to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            if (!_ready)
            {
                await _schema.WaitAsync(cancellationToken);
                try
                {
                    // Checked again under the semaphore: callers that waited while another created
                    // the tables find the work done.
                    if (!_ready)
                    {
                        await using var command = connection.CreateCommand();
                        command.CommandText = Schema;
                        await command.ExecuteNonQueryAsync(cancellationToken);
                        _ready = true;
                    }
                }
                finally
                {
                    _schema.Release();
                }
            }

            return connection;
        }
        catch
        {
            // On failure or cancellation the caller receives no connection to dispose, so it is
            // released here before the exception goes on.
            await connection.DisposeAsync();
            throw;
        }
    }
}
