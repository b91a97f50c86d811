namespace Quorvane.Game;

/// <summary>What the host decides for the game at start-up, handed over once through <see cref="QuorvaneGame.Configure"/>.</summary>
public sealed record GameOptions
{
    /// <summary>The identifier that stands for both the app and the banner unit in test mode, unless the host names another.</summary>
    public const string DefaultBannerTestIdentifier = "quorvane-test-banner";

    /// <summary>The base URL of the leaderboard's requests, ending in "/lb/"; empty when there is no leaderboard.</summary>
    public string LeaderboardUrl { get; init; } = "";

    /// <summary>The URL the game probes before it talks to the leaderboard.</summary>
    public string ProbeUrl { get; init; } = "";

    /// <summary>Whether runs are played with the seeds of the service's run tokens; a session with a fixed seed turns it off
    /// to keep its own sequence of seeds (its runs then go up without tokens, unverified).</summary>
    public bool ServiceSeeds { get; init; } = true;

    /// <summary>The folder the death screen's "Save replay" writes recordings into (beside the saves); empty: none.</summary>
    public string ReplayFolder { get; init; } = "";

    /// <summary>Banner test mode whatever the game's own record says.</summary>
    public bool BannerTestMode { get; init; }

    /// <summary>The ad network's test identifier, used for the app and the unit in test mode.</summary>
    public string BannerTestIdentifier { get; init; } = DefaultBannerTestIdentifier;
}
