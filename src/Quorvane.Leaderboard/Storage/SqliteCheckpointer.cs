using Microsoft.Data.Sqlite;

namespace Quorvane.Leaderboard.Storage;

/// <summary>
/// Moves the write-ahead log into the database file on its own connection and thread, so that uploads never wait
/// for a checkpoint's disk syncs. Left to itself SQLite checkpoints inside the commit that fills the log past a
/// thousand pages, and every upload queued behind that commit waits for two file syncs.
/// </summary>
/// <remarks>
/// Passive checkpoints copy pages while the writer goes on. The log only starts again from its beginning once a
/// checkpoint has copied all of it and no commit has come in between, which under steady uploads never happens; so
/// once the log is long, a RESTART checkpoint holds the writer while it copies the last pages, and the next commit
/// writes the log from its beginning again.
/// </remarks>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>
    /// Log length (pages, 64 MiB) from which the log is rewound. A rewind holds the writer for two file syncs, some
    /// 10 ms, so under a flood of new names it should come seldom; at an ordinary pace the log rewinds by itself.
    /// </summary>
    public const int RewindPages = 16384;

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _passive;
    private readonly SqliteCommand _restart;
    private readonly SemaphoreSlim _written = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly SemaphoreSlim _writerGate;

    /// <summary>
    /// Opens its own connection to the database named by <paramref name="connectionString"/>; the writer holds
    /// <paramref name="writerGate"/> while it commits, and the rewind takes it to hold the writer back.
    /// </summary>
    public SqliteCheckpointer(string connectionString, SemaphoreSlim writerGate)
    {
        _writerGate = writerGate;

        // A connection of its own, never returned to the pool: other connections must not inherit its busy time-out.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        _connection.Open();
        using (var wait = _connection.CreateCommand())
        {
            // RESTART waits this long for readers to leave the log before it gives up until the next round.
            wait.CommandText = "PRAGMA busy_timeout = 200;";
            wait.ExecuteNonQuery();
        }

        _passive = _connection.CreateCommand();
        _passive.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        _restart = _connection.CreateCommand();
        _restart.CommandText = "PRAGMA wal_checkpoint(RESTART);";
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Tells the checkpointer that a commit added to the log.</summary>
    public void Written()
    {
        if (_written.CurrentCount == 0)
        {
            try
            {
                _written.Release();
            }
            catch (SemaphoreFullException)
            {
                // Another commit signalled first; one signal is enough.
            }
        }
    }

    /// <summary>Stops the thread and closes the connection; SQLite checkpoints what is left when the last connection closes.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _loop.Wait(StopTimeout);
        _passive.Dispose();
        _restart.Dispose();
        _connection.Dispose();
        _stop.Dispose();
        _written.Dispose();
    }

    private async Task RunAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await _written.WaitAsync(_stop.Token).ConfigureAwait(false);

                // Lets a few commits gather, so a pass is worth its file syncs.
                await Task.Delay(Pause, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            try
            {
                var (log, copied) = Checkpoint(_passive);
                if (log >= RewindPages)
                {
                    Rewind();
                }
                else if (log > copied)
                {
                    // Not all copied yet: come back without waiting for the next commit.
                    Written();
                }
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                // Busy or short of disk: the log just grows a little longer, and the next round tries again.
                Written();
            }
        }
    }

    // One more passive pass first, at once, so the RESTART that holds the writer has only the last moment's pages to copy.
    private void Rewind()
    {
        Checkpoint(_passive);

        // Taken here, the writer waits between two batches; left to SQLite, RESTART would wait for a gap between the
        // writer's back-to-back transactions that it rarely catches.
        _writerGate.Wait();
        try
        {
            Checkpoint(_restart);
        }
        finally
        {
            _writerGate.Release();
        }
    }

    private static (long Log, long Copied) Checkpoint(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }
}
