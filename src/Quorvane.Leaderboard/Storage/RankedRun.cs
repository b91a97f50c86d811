namespace Quorvane.Leaderboard.Storage;

/// <summary>A replayed run to rank on a board: the replay's score, its run id, whether it was verified, its recording and its status text.</summary>
public sealed record RankedRun(string Board, string Name, int Score, DateTimeOffset When, string RunId, bool Verified, byte[] Recording, string Status);
