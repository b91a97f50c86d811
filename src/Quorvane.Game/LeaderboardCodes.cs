namespace Quorvane.Game;

/// <summary>The codes the game's requests carry, for a leaderboard service the host starts beside the game.</summary>
/// <param name="ReadCode">The code of the table's download (the record's public code).</param>
/// <param name="WriteCode">The code of an upload (the record's private code).</param>
public readonly record struct LeaderboardCodes(string ReadCode, string WriteCode);
