namespace Quorvane.Leaderboard.Storage;

/// <summary>One row of a board: a name, its best score and when that score was first reached.</summary>
public sealed record ScoreEntry(string Name, int Score, DateTimeOffset Reached);
