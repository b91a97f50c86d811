using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>One read of a board: its rows and the text the game downloads.</summary>
internal sealed record BoardSnapshot(IReadOnlyList<ScoreEntry> Entries, byte[] PipeText);
