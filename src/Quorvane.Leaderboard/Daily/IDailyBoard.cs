namespace Quorvane.Leaderboard.Daily;

/// <summary>The boards of the daily climb: a verified daily run is handed here (never to the main board).</summary>
public interface IDailyBoard
{
    /// <summary>Records a verified daily run of <paramref name="day"/> and its recording; a name keeps its best run of the
    /// day, whose recording is served beside the main board's. A day outside the kept days (too old, or still to come) is
    /// ignored.</summary>
    Task SubmitAsync(DateOnly day, string name, int score, string runId, byte[] recording, CancellationToken cancellationToken);
}
