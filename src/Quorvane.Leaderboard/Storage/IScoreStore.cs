namespace Quorvane.Leaderboard.Storage;

/// <summary>Keeps the best score of each name on each board.</summary>
/// <remarks>
/// A board ranks higher scores first; equal scores rank the earlier reach first, and equal
/// reach times rank by the names' UTF-8 bytes. Times are kept to the millisecond.
/// </remarks>
public interface IScoreStore
{
    /// <summary>Prepares the storage (schema, connection); called once before first use.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Records a score; returns true when it beat the name's stored best (or the name was new).</summary>
    Task<bool> SubmitAsync(string board, string name, int score, DateTimeOffset when, CancellationToken cancellationToken);

    /// <summary>The best <paramref name="count"/> entries of a board, best first.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken);
}
