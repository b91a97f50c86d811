/*
 * Keeps run statuses and recordings, used nonces and the token key in the same SQLite file as the
 * scores. The public methods hand a delegate to RunsAsync, which waits for the gate, opens the
 * shared connection on first use and runs the delegate on it, so no two delegates overlap.
 * InitializeAsync has to come first, because it creates the tables and sets _writer, which
 * RunsAsync checks. RankRunAsync wraps its score row and run row in one transaction; the other
 * methods let their statements commit one by one.
 */
using Microsoft.Data.Sqlite;

namespace Quorvane.Leaderboard.Storage;

/// <summary>The runs' side of the SQLite store: one connection of its own, one write at a time, beside the scores' batch writer.</summary>
public sealed partial class SqliteScoreStore : IRunStore
{
    private const string TokenKeyName = "run-token-key";

    // Only a strictly higher score replaces the row, as for every other upload; the row then names its run.
    private const string RankRow = """
        INSERT INTO scores (board, name, score, reached_ms, run_id, verified) VALUES ($board, $name, $score, $reached, $run, $verified)
        ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, reached_ms = excluded.reached_ms,
            run_id = excluded.run_id, verified = excluded.verified
        WHERE excluded.score > scores.score;
        """;

    // A second delivery of the same run ranks nothing new and keeps the recording the first one stored.
    private const string RunRow = """
        INSERT INTO runs (id, status, recording, received_ms) VALUES ($run, $status, $recording, $received)
        ON CONFLICT (id) DO UPDATE SET status = excluded.status, recording = COALESCE(excluded.recording, runs.recording);
        """;

    /// <summary>
    /// Not re-entrant: a delegate that called RunsAsync again and waited for it would wait for
    /// itself.
    /// </summary>
    private readonly SemaphoreSlim _runsGate = new(1, 1);
    /// <summary>
    /// Null until the first run call, and again after CloseRuns.
    /// </summary>
    private SqliteConnection? _runs;
    /// <summary>
    /// Changed only inside a RunsAsync delegate, so the gate guards it and a plain increment is
    /// enough.
    /// </summary>
    private int _noncesSinceSweep;

    /// <inheritdoc />
    public Task<byte[]> RunTokenKeyAsync(byte[] proposed, CancellationToken cancellationToken) => RunsAsync(connection =>
    {
        // The first key stored wins: if A is stored and a caller proposes B, the insert does
        // nothing and the read below returns A, so callers sharing the file end up with the same
        // key.
        Execute(connection, "INSERT INTO service_keys (name, value) VALUES ($name, $value) ON CONFLICT (name) DO NOTHING;", ("$name", TokenKeyName), ("$value", proposed));
        using var read = Command(connection, "SELECT value FROM service_keys WHERE name = $name;", ("$name", TokenKeyName));
        return (byte[])read.ExecuteScalar()!;
    }, cancellationToken);

    /// <inheritdoc />
    public Task<bool> UseNonceAsync(string nonce, DateTimeOffset now, DateTimeOffset until, CancellationToken cancellationToken) => RunsAsync(connection =>
    {
        // Expired nonces can never be presented again (their tokens are too old), so they are swept now and then.
        if (++_noncesSinceSweep >= 256)
        {
            // Repeated nonces count too, so the sweep comes on each 256th call, not after 256
            // stored rows. The count starts at zero with each store object.
            _noncesSinceSweep = 0;
            Execute(connection, "DELETE FROM used_nonces WHERE until_ms < $now;", ("$now", StoreArguments.ToUnixMilliseconds(now)));
        }

        // One row changed means the nonce was new; a nonce already in the table changes none and
        // gives false. Insert and check are one statement, so two callers cannot both get true.
        return Execute(connection, "INSERT INTO used_nonces (nonce, until_ms) VALUES ($nonce, $until) ON CONFLICT (nonce) DO NOTHING;",
            ("$nonce", nonce), ("$until", StoreArguments.ToUnixMilliseconds(until))) == 1;
    }, cancellationToken);

    /// <inheritdoc />
    public Task SetRunStatusAsync(string runId, string status, DateTimeOffset when, CancellationToken cancellationToken) => RunsAsync(connection =>
        Execute(connection, RunRow, ("$run", runId), ("$status", status), ("$recording", DBNull.Value), ("$received", StoreArguments.ToUnixMilliseconds(when))),
        cancellationToken);

    /// <inheritdoc />
    public Task<bool> RankRunAsync(RankedRun run, CancellationToken cancellationToken)
    {
        // Checked before the gate is taken, so a bad board, a null name or a time before 1970
        // fails without opening a transaction.
        StoreArguments.CheckSubmit(run.Board, run.Name);
        var reached = StoreArguments.ToUnixMilliseconds(run.When);
        return RunsAsync(connection =>
        {
            // IMMEDIATE takes the write lock at once, as the scores' batch writer does; the row and the status land together.
            Execute(connection, "BEGIN IMMEDIATE;");
            try
            {
                // With 500 on the board, a run of 500 changes no row and gives false, while 501
                // updates the row and gives true. A first score for the name is inserted and also
                // counts as a beat.
                var beat = Execute(connection, RankRow, ("$board", run.Board), ("$name", run.Name), ("$score", run.Score), ("$reached", reached),
                    ("$run", run.RunId), ("$verified", run.Verified ? 1 : 0)) > 0;
                // The status is stored even when the score did not beat the row, but the recording
                // only when it did. DBNull lets COALESCE keep a recording already stored, as on a
                // second delivery, whose equal score no longer beats its own row. An existing run
                // also keeps its first received_ms.
                Execute(connection, RunRow, ("$run", run.RunId), ("$status", run.Status), ("$recording", beat ? run.Recording : DBNull.Value), ("$received", reached));
                Execute(connection, "COMMIT;");
                return beat;
            }
            catch (SqliteException)
            {
                // The connection is shared, so a transaction left open here would make the next
                // BEGIN fail.
                RollBackQuietly(connection);
                throw;
            }
        }, cancellationToken);
    }

    /// <inheritdoc />
    public Task<string?> RunStatusAsync(string runId, CancellationToken cancellationToken) => RunsAsync(connection =>
    {
        using var read = Command(connection, "SELECT status FROM runs WHERE id = $run;", ("$run", runId));
        // Null when there is no row for the run.
        return read.ExecuteScalar() as string;
    }, cancellationToken);

    /// <inheritdoc />
    public Task<byte[]?> RecordingAsync(string runId, CancellationToken cancellationToken) => RunsAsync(connection =>
    {
        using var read = Command(connection, "SELECT recording FROM runs WHERE id = $run;", ("$run", runId));
        // Null both for an unknown run and for one whose recording was not kept or has been
        // dropped, since DBNull is no byte array.
        return read.ExecuteScalar() as byte[];
    }, cancellationToken);

    /// <summary>
    /// The token only ends the wait for the gate; once the delegate has started, it runs to its end
    /// synchronously.
    /// </summary>
    private async Task<T> RunsAsync<T>(Func<SqliteConnection, T> work, CancellationToken cancellationToken)
    {
        if (_writer is null) throw new InvalidOperationException("InitializeAsync must run before the store is used.");
        await _runsGate.WaitAsync(cancellationToken);
        try
        {
            if (_runs is null)
            {
                var connection = new SqliteConnection(_connectionString);
                connection.Open();
                // Waits up to ten seconds for the write lock, which the scores' batch writer may
                // hold on its own connection.
                Execute(connection, "PRAGMA busy_timeout = 10000;");
                _runs = connection;
            }

            return work(_runs);
        }
        finally
        {
            _runsGate.Release();
        }
    }

    /// <summary>
    /// Swallows the failure of ROLLBACK itself, so the caller's throw still reports the error that
    /// ended the transaction.
    /// </summary>
    private static void RollBackQuietly(SqliteConnection connection)
    {
        try
        {
            Execute(connection, "ROLLBACK;");
        }
        catch (SqliteException)
        {
            // SQLite rolled back on its own already.
        }
    }

    /// <summary>
    /// Has to run before Dispose clears the pool: disposing a pooled connection only hands it back,
    /// and clearing the pool is what closes it.
    /// </summary>
    private void CloseRuns()
    {
        _runs?.Dispose();
        _runs = null;
    }

    private static int Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller disposes the command. A NULL column is passed as DBNull.Value, not as null.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }
}
