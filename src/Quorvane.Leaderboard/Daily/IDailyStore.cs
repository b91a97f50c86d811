namespace Quorvane.Leaderboard.Daily;

/// <summary>Keeps the day boards: each name's best run of each day, ranked as the main board ranks (higher score first,
/// the earlier reach next, the names' UTF-8 bytes last).</summary>
public interface IDailyStore
{
    /// <summary>Records a run with its recording; true when it beat the name's best of the day (or the name was new that
    /// day), and then its recording is kept and the replaced run's dropped.</summary>
    Task<bool> SubmitAsync(DateOnly day, string name, int score, string runId, byte[] recording, DateTimeOffset when, CancellationToken cancellationToken);

    /// <summary>The recording of a run that is a row of a kept day, or null.</summary>
    Task<byte[]?> RecordingAsync(string runId, CancellationToken cancellationToken);

    /// <summary>The best <paramref name="count"/> rows of a day, best first.</summary>
    Task<IReadOnlyList<DailyEntry>> TopAsync(DateOnly day, int count, CancellationToken cancellationToken);

    /// <summary>Forgets every day before <paramref name="oldestKept"/>, its rows' recordings with it.</summary>
    Task DropBeforeAsync(DateOnly oldestKept, CancellationToken cancellationToken);
}
