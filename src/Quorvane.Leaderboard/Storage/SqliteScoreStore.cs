/*
 * Stores the best score of each name on each board and reads back the ranking. InitializeAsync
 * must run first: it creates the folder, file and tables and sets _writer, whose being null is how
 * the other methods tell that the store is not ready. Scores go through that one batch writer,
 * while TopAsync and ProbeAsync each open a pooled connection for the length of the call. Dispose
 * closes the writer and the runs' connection before it clears the pool, so that the file is let
 * go.
 */
using Microsoft.Data.Sqlite;

namespace Quorvane.Leaderboard.Storage;

/// <summary>Boards in one SQLite file in write-ahead-log mode.</summary>
public sealed partial class SqliteScoreStore : IScoreStore, IStoreProbe, IDisposable
{
    /// <summary>
    /// The primary key allows one row per name and board. The index has the same order as the Top
    /// query, so the first rows can be read from it without sorting the board. On an older file
    /// CREATE TABLE IF NOT EXISTS changes nothing, and SqliteRunSchema.Ensure adds run_id and
    /// verified.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS scores (
            board      TEXT    NOT NULL,
            name       TEXT    NOT NULL,
            score      INTEGER NOT NULL,
            reached_ms INTEGER NOT NULL,
            run_id     TEXT,
            verified   INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (board, name)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (board, score DESC, reached_ms, name);
        """;

    /// <summary>
    /// Equal scores rank by who got there first, then by name: 500 reached at 10 ms stands above
    /// 500 reached at 20 ms. A change of this order needs the same change in scores_rank.
    /// </summary>
    private const string Top = """
        SELECT name, score, reached_ms, run_id, verified FROM scores
        WHERE board = $board
        ORDER BY score DESC, reached_ms, name
        LIMIT $count;
        """;

    private readonly string _connectionString;
    /// <summary>
    /// Null before InitializeAsync has succeeded and after Dispose; the run methods check it too.
    /// </summary>
    private SqliteBatchWriter? _writer;

    /// <summary>Uses (and creates when missing) the SQLite file at <paramref name="path"/>.</summary>
    public SqliteScoreStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        // Made absolute once, so a later change of the working directory cannot point new
        // connections at another file.
        FilePath = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        // A call after a successful one does nothing.
        if (_writer is not null)
        {
            return;
        }

        var writer = new SqliteConnection(_connectionString);
        try
        {
            // SQLite creates a missing file but not a missing folder.
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            await writer.OpenAsync(cancellationToken);
            // WAL mode is stored in the file and so holds for later connections too, whereas
            // synchronous below applies to this connection alone.
            await ExecuteAsync(writer, "PRAGMA journal_mode = WAL;", cancellationToken);

            // In WAL mode NORMAL loses nothing on an app crash and skips an fsync per upload.
            await ExecuteAsync(writer, "PRAGMA synchronous = NORMAL;", cancellationToken);
            await ExecuteAsync(writer, Schema, cancellationToken);
            // Comes after Schema, because it alters the scores table and puts a trigger on it.
            SqliteRunSchema.Ensure(writer);

            // One connection does every write: SQLite allows a single writer anyway, and its statements stay prepared.
            _writer = new SqliteBatchWriter(writer);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The connection has no other owner yet, so it is disposed here. _writer is still
            // null, and InitializeAsync can be called again.
            await writer.DisposeAsync();
            throw new InvalidOperationException($"The leaderboard database '{FilePath}' cannot be opened: {e.Message}", e);
        }
    }

    /// <inheritdoc />
    public async Task<bool> SubmitAsync(string board, string name, int score, DateTimeOffset when, CancellationToken cancellationToken)
    {
        // Arguments are checked before readiness, so bad input gives an argument exception even on
        // a store that is not initialised.
        StoreArguments.CheckSubmit(board, name);
        var reached = StoreArguments.ToUnixMilliseconds(when);
        var writer = _writer ?? throw new InvalidOperationException("InitializeAsync must run before the store is used.");
        return await writer.SubmitAsync(board, name, score, reached, cancellationToken);
    }

    /// <inheritdoc />
    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken)
    {
        StoreArguments.CheckTop(board, count);
        if (_writer is null)
        {
            throw new InvalidOperationException("InitializeAsync must run before the store is used.");
        }

        // Zero is a valid count and needs no query, though the checks above still apply.
        if (count == 0)
        {
            return [];
        }

        // Readers take pooled connections of their own so that WAL lets them run beside a write.
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = Top;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$count", count);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // The count comes from the caller, so it only sizes the list up to 256: asking for
        // 1,000,000 reserves 256 places, and the list grows if more rows come.
        var entries = new List<ScoreEntry>(Math.Min(count, 256));
        while (await reader.ReadAsync(cancellationToken))
        {
            // Columns are read by position and must stay in the order of the Top query's SELECT
            // list. The run id is null for a row that no run wrote.
            entries.Add(new ScoreEntry(
                reader.GetString(0),
                reader.GetInt32(1),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)),
                reader.IsDBNull(3) ? null : reader.GetString(3),
                reader.GetInt64(4) != 0));
        }

        return entries;
    }

    /// <summary>The file is open for writing and a reader gets through to the table.</summary>
    public async Task ProbeAsync(CancellationToken cancellationToken)
    {
        if (_writer is null)
        {
            throw new InvalidOperationException($"The leaderboard database '{FilePath}' is not open.");
        }

        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM scores LIMIT 1;";
        // The result is ignored: an empty table gives null and still passes, and only an exception
        // means failure.
        await command.ExecuteScalarAsync(cancellationToken);
    }

    /// <summary>Closes the connections so the file is free for others.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        // Later calls then fail with the "not initialised" or "not open" exception instead of
        // using a closed connection.
        _writer = null;
        CloseRuns();
        // Never opened; it only carries the connection string by which ClearPool finds the pool.
        using var probe = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(probe);
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
