namespace Quorvane.Leaderboard;

/// <summary>Which storage holds the boards.</summary>
public enum StoreKind
{
    /// <summary>A local SQLite file (the default).</summary>
    Sqlite,

    /// <summary>A Redis server, one sorted set per board.</summary>
    Redis,
}
