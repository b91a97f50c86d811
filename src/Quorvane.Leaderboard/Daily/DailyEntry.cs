namespace Quorvane.Leaderboard.Daily;

/// <summary>One row of a day's board: a name, its best verified score of the day, when it was reached and its run.</summary>
public sealed record DailyEntry(string Name, int Score, DateTimeOffset Reached, string RunId);
