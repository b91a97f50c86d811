namespace Quorvane.Leaderboard.Tests.Fuzz;

/// <summary>One fuzzed upload: the name as typed, the score segment as text, and whether it carries a wrong write code.</summary>
internal sealed record FuzzUpload(string Name, string ScoreText, bool WrongCode);
