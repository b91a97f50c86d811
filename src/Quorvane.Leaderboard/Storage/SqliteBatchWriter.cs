using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quorvane.Leaderboard.Storage;

/// <summary>
/// Does every write of a <see cref="SqliteScoreStore"/> on its one connection, taking the uploads that queued up
/// while the previous batch ran and committing them in one transaction: a commit costs nearly as much for one row
/// as for many, so under load many uploads share one. Each caller gets its own result once its batch is committed.
/// </summary>
internal sealed class SqliteBatchWriter : IDisposable
{
    /// <summary>Most uploads committed together; keeps one transaction, and the wait behind it, short.</summary>
    public const int MaxBatch = 256;

    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);

    // Only a strictly higher score replaces the stored one, so the first reach of a score keeps its time; a row written
    // here came from no recording, so it names no run and is not verified.
    private const string Upsert = """
        INSERT INTO scores (board, name, score, reached_ms) VALUES ($board, $name, $score, $reached)
        ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, reached_ms = excluded.reached_ms, run_id = NULL, verified = 0
        WHERE excluded.score > scores.score;
        """;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private readonly SqliteCheckpointer _checkpointer;
    private readonly SemaphoreSlim _gate = new(1, 1);

    /// <summary>Takes over an open connection whose schema is in place; checkpoints are left to a <see cref="SqliteCheckpointer"/>.</summary>
    public SqliteBatchWriter(SqliteConnection connection)
    {
        _connection = connection;
        using (var setup = connection.CreateCommand())
        {
            // The checkpointer does the checkpoints; SQLite's own, in the commit, only come back should the log grow
            // four times past where the checkpointer rewinds it. While it rewinds, a commit waits in SQLite's short
            // steps rather than failing busy into the driver's retry, which sleeps 150 ms at a time. (No size limit
            // on the log file: cutting a long one back costs the next commit tens of milliseconds.)
            setup.CommandText = $"PRAGMA wal_autocheckpoint = {4 * SqliteCheckpointer.RewindPages}; PRAGMA busy_timeout = 10000;";
            setup.ExecuteNonQuery();
        }

        _checkpointer = new SqliteCheckpointer(connection.ConnectionString, _gate);
        _upsert = Prepare(Upsert);
        _upsert.Parameters.Add("$board", SqliteType.Text);
        _upsert.Parameters.Add("$name", SqliteType.Text);
        _upsert.Parameters.Add("$score", SqliteType.Integer);
        _upsert.Parameters.Add("$reached", SqliteType.Integer);
        _upsert.Prepare();

        // IMMEDIATE takes the write lock at once, so a batch never fails half-way on a lock another process holds.
        _begin = Prepare("BEGIN IMMEDIATE;");
        _commit = Prepare("COMMIT;");
        _rollback = Prepare("ROLLBACK;");
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Queues an upsert; completes with true when it changed the row, once it is committed.</summary>
    public Task<bool> SubmitAsync(string board, string name, int score, long reachedMs, CancellationToken cancellationToken)
    {
        var write = new PendingWrite(board, name, score, reachedMs, cancellationToken);
        if (!_queue.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(SqliteScoreStore), "The leaderboard database is closed.");
        }

        return write.Result.Task.WaitAsync(cancellationToken);
    }

    /// <summary>Lets the queued uploads finish (within ten seconds), then closes the connection.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _loop.Wait(DrainTimeout);
        _checkpointer.Dispose();
        _gate.Dispose();
        _upsert.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _connection.Dispose();
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private async Task RunAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
            {
                // A request that gave up before its turn is not written, as if it had never arrived.
                if (write.Cancellation.IsCancellationRequested)
                {
                    write.Result.TrySetCanceled(write.Cancellation);
                }
                else
                {
                    batch.Add(write);
                }
            }

            if (batch.Count == 0)
            {
                continue;
            }

            _gate.Wait();
            try
            {
                if (batch.Count == 1 || !TryWriteTogether(batch))
                {
                    // Alone, or after a batch that failed: each upload in its own transaction, so one bad row fails only itself.
                    foreach (var write in batch)
                    {
                        WriteAlone(write);
                    }
                }
            }
            finally
            {
                _gate.Release();
            }

            _checkpointer.Written();
        }
    }

    private bool TryWriteTogether(List<PendingWrite> batch)
    {
        var changed = new bool[batch.Count];
        try
        {
            _begin.ExecuteNonQuery();
            for (var i = 0; i < batch.Count; i++)
            {
                changed[i] = Execute(batch[i]);
            }

            _commit.ExecuteNonQuery();
        }
        catch (Exception)
        {
            RollBackQuietly();
            return false;
        }

        for (var i = 0; i < batch.Count; i++)
        {
            batch[i].Result.TrySetResult(changed[i]);
        }

        return true;
    }

    private void WriteAlone(PendingWrite write)
    {
        try
        {
            write.Result.TrySetResult(Execute(write));
        }
        catch (Exception e)
        {
            write.Result.TrySetException(e);
        }
    }

    private bool Execute(PendingWrite write)
    {
        _upsert.Parameters[0].Value = write.Board;
        _upsert.Parameters[1].Value = write.Name;
        _upsert.Parameters[2].Value = write.Score;
        _upsert.Parameters[3].Value = write.ReachedMs;
        return _upsert.ExecuteNonQuery() > 0;
    }

    private void RollBackQuietly()
    {
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite had already rolled back on its own (a full disk, say), or BEGIN never ran: nothing to undo.
        }
    }

    private sealed class PendingWrite(string board, string name, int score, long reachedMs, CancellationToken cancellation)
    {
        public string Board { get; } = board;

        public string Name { get; } = name;

        public int Score { get; } = score;

        public long ReachedMs { get; } = reachedMs;

        public CancellationToken Cancellation { get; } = cancellation;

        public TaskCompletionSource<bool> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
