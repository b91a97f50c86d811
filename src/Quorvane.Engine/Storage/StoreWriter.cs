using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>
/// The thread that takes the store's changes from memory and commits them in batches, every
/// <see cref="StoreTiming.BatchWindow"/> or at once when asked; it also checkpoints the write-ahead log, so the
/// game thread never waits for the disk.
/// </summary>
/// <remarks>
/// A commit that fails (disk full, file gone read-only) leaves its changes in memory beneath the newer ones. The writer
/// then checkpoints and truncates the log, which gives back the space the log took, and tries again; after that it
/// retries every <see cref="StoreTiming.RetryInterval"/> until the file accepts writes.
/// </remarks>
internal sealed class StoreWriter
{
    private readonly StoreMemory _memory;
    private readonly IStoreFile _file;
    private readonly string _path;
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private readonly StoreTiming _timing;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _stopping;
    private volatile bool _flushRequested;
    private volatile string? _failure;
    private DateTimeOffset _failingSince;
    private int _commitsSinceCheckpoint;

    public StoreWriter(StoreMemory memory, IStoreFile file, string path, ILog log, TimeProvider clock, StoreTiming timing)
    {
        _memory = memory;
        _file = file;
        _path = path;
        _log = log;
        _clock = clock;
        _timing = timing;
        _thread = new Thread(Run) { IsBackground = true, Name = "Preference store writer" };
        _thread.Start();
    }

    /// <summary>Why the last commit failed, or null when it succeeded.</summary>
    public string? Failure => _failure;

    /// <summary>Commits what has changed now instead of at the end of the window (pause, death, quit). Does not wait.</summary>
    public void RequestFlush()
    {
        _flushRequested = true;
        _wake.Set();
    }

    /// <summary>Stops the thread, then commits what is left on the calling thread; false when some of it could not be saved.</summary>
    public bool StopAndCommit()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _flushRequested = true;
        return WriteOnce();
    }

    private void Run()
    {
        while (!_stopping)
        {
            _wake.WaitOne(_failure is null ? _timing.BatchWindow : _timing.RetryInterval);
            if (!_stopping) WriteOnce();
        }
    }

    /// <summary>Commits the changes made so far; true when they all reached the file.</summary>
    private bool WriteOnce()
    {
        var flush = _flushRequested;
        _flushRequested = false;
        var batch = _memory.Take();
        var empty = batch.IsEmpty;
        var committed = empty || TryCommit(batch) || (TryCheckpoint() && TryCommit(batch));
        _memory.Return(batch, committed);
        if (!committed) return false;

        // An idle window does nothing at all; a flush still checkpoints, as the game may be closed next.
        if (flush || (!empty && ++_commitsSinceCheckpoint >= _timing.CommitsPerCheckpoint))
        {
            _commitsSinceCheckpoint = 0;
            TryCheckpoint();
        }

        return true;
    }

    private bool TryCommit(StoreBatch batch)
    {
        try
        {
            _file.Commit(batch);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e.Message);
            return false;
        }

        if (_failure is not null)
        {
            // The line first: whoever sees the store saving again also finds it in the log.
            _log.Info($"The preference store '{_path}' accepts writes again; every change since {_failingSince:u} has been saved.");
            _failure = null;
        }

        return true;
    }

    private bool TryCheckpoint()
    {
        try
        {
            _file.Checkpoint();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A checkpoint is housekeeping; the next commit tells whether the file still takes writes.
            return false;
        }
    }

    private void Fail(string reason)
    {
        if (_failure is not null) return;
        _failingSince = _clock.GetUtcNow();
        _log.Error($"Writing the preference store '{_path}' failed ({reason}); changes are kept in memory and saved once the file accepts writes again.");
        _failure = reason;
    }
}
