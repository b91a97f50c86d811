using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Daily;

/// <summary>The day boards as the service keeps them: runs of the kept days only, and the older days dropped once a day.</summary>
internal sealed class DailyBoard(IDailyStore store, DailySettings settings, TimeProvider clock) : IDailyBoard
{
    private long _droppedThrough = long.MinValue;

    /// <summary>The first day served; earlier days are gone.</summary>
    public DateOnly OldestKept => DailyDay.OldestKept(clock, settings.DailyDays);

    /// <summary>Whether <paramref name="day"/> is one of the kept days (not before the oldest, not after today).</summary>
    public bool Keeps(DateOnly day) => day >= OldestKept && day <= DailyDay.Today(clock);

    /// <inheritdoc />
    public async Task SubmitAsync(DateOnly day, string name, int score, string runId, byte[] recording, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(runId);
        ArgumentNullException.ThrowIfNull(recording);
        if (!Keeps(day))
        {
            return;
        }

        await DropOldDaysAsync(cancellationToken);
        await store.SubmitAsync(day, name, score, runId, recording, clock.GetUtcNow(), cancellationToken);
    }

    /// <summary>The best rows of a kept day; empty for any other.</summary>
    public async Task<IReadOnlyList<DailyEntry>> TopAsync(DateOnly day, int count, CancellationToken cancellationToken)
    {
        if (!Keeps(day))
        {
            return [];
        }

        await DropOldDaysAsync(cancellationToken);
        return await store.TopAsync(day, count, cancellationToken);
    }

    /// <summary>The recording of a row of a kept day, or null (an older day's went with it).</summary>
    public async Task<byte[]?> RecordingAsync(string runId, CancellationToken cancellationToken)
    {
        await DropOldDaysAsync(cancellationToken);
        return await store.RecordingAsync(runId, cancellationToken);
    }

    /// <summary>The same rows in the main board's pipe format.</summary>
    public static IReadOnlyList<ScoreEntry> AsScores(IReadOnlyList<DailyEntry> rows) =>
        [.. rows.Select(r => new ScoreEntry(r.Name, r.Score, r.Reached))];

    // Once per new oldest day is enough; a second instance doing it too only repeats a delete.
    private async Task DropOldDaysAsync(CancellationToken cancellationToken)
    {
        var oldest = OldestKept;
        var mark = oldest.DayNumber;
        if (Interlocked.Read(ref _droppedThrough) >= mark)
        {
            return;
        }

        await store.DropBeforeAsync(oldest, cancellationToken);
        Interlocked.Exchange(ref _droppedThrough, mark);
    }
}
