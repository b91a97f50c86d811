namespace Quorvane.Game.Online;

/// <summary>One entry of the downloaded leaderboard.</summary>
public readonly record struct Highscore(string username, int score);
