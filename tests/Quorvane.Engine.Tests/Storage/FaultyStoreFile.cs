using Microsoft.Data.Sqlite;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>The store's real file with faults switched on by the test: a full disk, a disk whose only free space is the log's, a commit held half-way.</summary>
internal sealed class FaultyStoreFile(IStoreFile inner) : IStoreFile
{
    private const int SqliteFull = 13;
    private int _checkpoints;
    private int _commits;

    /// <summary>Every commit fails as on a full disk.</summary>
    public volatile bool Full;

    /// <summary>Commits fail until the log is checkpointed and truncated, as when the log holds the disk's last free space.</summary>
    public volatile bool FullUntilCheckpoint;

    /// <summary>When set, a commit waits here after <see cref="CommitStarted"/>, so a test can act while it is under way.</summary>
    public ManualResetEventSlim? Hold { get; set; }

    public ManualResetEventSlim CommitStarted { get; } = new();

    public int Checkpoints => Volatile.Read(ref _checkpoints);

    public int Commits => Volatile.Read(ref _commits);

    public void Commit(StoreBatch batch)
    {
        if (Hold is { } hold)
        {
            CommitStarted.Set();
            hold.Wait(TimeSpan.FromSeconds(30));
        }

        if (Full || FullUntilCheckpoint) throw new SqliteException("SQLite Error 13: 'database or disk is full'.", SqliteFull);
        inner.Commit(batch);
        Interlocked.Increment(ref _commits);
    }

    public void Checkpoint()
    {
        Interlocked.Increment(ref _checkpoints);
        if (Full) throw new SqliteException("SQLite Error 13: 'database or disk is full'.", SqliteFull);
        FullUntilCheckpoint = false;
        inner.Checkpoint();
    }

    public void Dispose() => inner.Dispose();
}
