namespace Quorvane.Leaderboard.Tests.Fuzz;

/// <summary>How a fuzzed upload puts its name and score in the URL.</summary>
public enum Escaping
{
    /// <summary>Escaped exactly as the game escapes them.</summary>
    Game,

    /// <summary>Unescaped, as a careless or hostile client might send them.</summary>
    Raw,
}
