namespace Quorvane.Leaderboard.Verification;

/// <summary>Where a verified run of a daily climb goes: the board of its day, not the main board.</summary>
public interface IDailyBoard
{
    /// <summary>Ranks the run on the board of <paramref name="date"/> (idempotent by run id).</summary>
    Task SubmitAsync(DateOnly date, string name, int score, string runId, CancellationToken cancellationToken);
}

/// <summary>No daily boards: a daily run is verified and its status kept, and it ranks nowhere.</summary>
internal sealed class NoDailyBoard : IDailyBoard
{
    public Task SubmitAsync(DateOnly date, string name, int score, string runId, CancellationToken cancellationToken) => Task.CompletedTask;
}
