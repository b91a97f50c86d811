using System.Diagnostics;
using Quorvane.Leaderboard.Metrics;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>
/// The board as last read from the store, with its downloaded text, kept until this service writes a change so
/// that downloads need not query the store. Requests that miss together share one read.
/// </summary>
internal sealed class BoardCache(IScoreStore store, LeaderboardSettings settings, TimeProvider clock, LeaderboardMetrics metrics)
{
    /// <summary>
    /// How long a read is used while this service writes nothing: how late a change made by another process or
    /// server on the same store can show. Changes made through this service show at once.
    /// </summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(1);

    private long _version;
    private Read? _latest;

    /// <summary>Drops the kept board; called after every write that may have changed it.</summary>
    public void Changed() => Interlocked.Increment(ref _version);

    /// <summary>The board's top rows, read now or shared with a read made since the last change.</summary>
    public Task<BoardSnapshot> GetAsync(CancellationToken cancellationToken)
    {
        // Taking the version before reading means a change that lands during the read leaves it stale, never kept.
        var version = Volatile.Read(ref _version);
        var now = clock.GetUtcNow();
        var latest = Volatile.Read(ref _latest);
        if (latest is null || latest.Version != version || !latest.IsUsableAt(now))
        {
            latest = new Read(version, now, ReadAsync());
            Publish(latest);
        }

        return latest.Snapshot.WaitAsync(cancellationToken);
    }

    private void Publish(Read read)
    {
        var current = Volatile.Read(ref _latest);
        while (current is null || current.Version <= read.Version)
        {
            var seen = Interlocked.CompareExchange(ref _latest, read, current);
            if (ReferenceEquals(seen, current))
            {
                return;
            }

            current = seen;
        }
    }

    // Not tied to one request: others may be waiting on the same read when its request goes away.
    private async Task<BoardSnapshot> ReadAsync()
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            return new BoardSnapshot(await store.TopAsync(settings.Board, settings.MaxRows, CancellationToken.None), $"../runs/{settings.ReadCode}/");
        }
        finally
        {
            metrics.Store("top", started);
        }
    }

    private sealed record Read(long Version, DateTimeOffset Started, Task<BoardSnapshot> Snapshot)
    {
        // A failed read is tried again by the next request; a clock that went backwards counts as expired.
        public bool IsUsableAt(DateTimeOffset now) =>
            !Snapshot.IsFaulted && !Snapshot.IsCanceled && now >= Started && now - Started < MaxAge;
    }
}
