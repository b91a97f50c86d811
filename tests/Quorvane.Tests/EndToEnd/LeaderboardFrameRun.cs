namespace Quorvane.Tests.EndToEnd;

/// <summary>How a stretch of frames went: how many ran, the longest one, and whether the awaited state came.</summary>
internal sealed record LeaderboardFrameRun(int Frames, TimeSpan Longest, bool Done);
