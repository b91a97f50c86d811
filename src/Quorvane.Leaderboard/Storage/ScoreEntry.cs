namespace Quorvane.Leaderboard.Storage;

/// <summary>
/// One row of a board: a name, its best score and when that score was first reached; for a score that came from an
/// uploaded recording, its run (and whether the run was verified: replayed and started online with a run token).
/// </summary>
public sealed record ScoreEntry(string Name, int Score, DateTimeOffset Reached, string? RunId = null, bool Verified = false);
