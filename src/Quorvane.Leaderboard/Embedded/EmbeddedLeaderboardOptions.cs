using Microsoft.Extensions.Logging;

namespace Quorvane.Leaderboard.Embedded;

/// <summary>What the game sets to run the leaderboard inside its own process.</summary>
public sealed class EmbeddedLeaderboardOptions
{
    /// <summary>SQLite file that holds the board; created when missing.</summary>
    public required string SqlitePath { get; init; }

    /// <summary>Code the game puts in its download URL.</summary>
    public required string ReadCode { get; init; }

    /// <summary>Code the game puts in its upload URL.</summary>
    public required string WriteCode { get; init; }

    /// <summary>Most rows a download returns.</summary>
    public int MaxRows { get; init; } = 100;

    /// <summary>The loopback port to listen on; 0 (the default) picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Uploads one client address may make per minute.</summary>
    public int UploadsPerMinute { get; init; } = 60;

    /// <summary>Adds log providers (none by default, so the server is silent).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
