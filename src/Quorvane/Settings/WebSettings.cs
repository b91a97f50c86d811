namespace Quorvane.App.Settings;

/// <summary>Settings of the web requests (section "Web").</summary>
public sealed record WebSettings
{
    /// <summary>Seconds before a request fails with "timeout".</summary>
    public double TimeoutSeconds { get; init; } = 10;

    /// <summary>The leaderboard's base URL, ending in "/"; empty starts the embedded service on loopback.</summary>
    public string LeaderboardUrl { get; init; } = "";

    /// <summary>The connectivity probe URL; empty probes the embedded service's health page.</summary>
    public string ProbeUrl { get; init; } = "";

    /// <summary>The time-out as a span.</summary>
    public TimeSpan Timeout => TimeSpan.FromSeconds(TimeoutSeconds);
}
