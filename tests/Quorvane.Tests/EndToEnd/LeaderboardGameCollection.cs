namespace Quorvane.Tests.EndToEnd;

/// <summary>The leaderboard tests change the game's class-wide values (URLs, the downloaded table, the player's name and best), so they run alone, one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LeaderboardGameCollection
{
    public const string Name = "Leaderboard game";
}
