using Quorvane.Game;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Harness;

/// <summary>The game's options and what the leaderboard's talk has brought in, for tests without a host or a service.</summary>
public static partial class GameState
{
    /// <summary>Where the leaderboard's requests and probe go, through the options the host hands the game; the rest stays.</summary>
    public static void PointLeaderboardAt(string webUrl, string probeUrl) =>
        Configure(o => o with { LeaderboardUrl = webUrl, ProbeUrl = probeUrl });

    /// <summary>The banner's test mode, through the options the host hands the game; the rest stays.</summary>
    public static void SetBannerTestMode(bool on) => Configure(o => o with { BannerTestMode = on });

    /// <summary>Whether the last probe reached the service.</summary>
    public static void SetConnected(bool connected) => Coroutines.isConnected = connected;

    /// <summary>A downloaded board as the leaderboard keeps it: reached or not, its rows (none before a download) and the
    /// player's place in them (-1 without one).</summary>
    public static void SetBoard(bool connected, Highscore[]? rows, int place = -1)
    {
        Coroutines.isConnected = connected;
        Coroutines.highscoresList = rows;
        Coroutines.playerPlace = place;
    }

    /// <summary>The clock the daily climb reads the day and the time left from.</summary>
    public static void SetDailyClock(TimeProvider clock) => DailyClimb.clock = clock;

    private static void Configure(Func<GameOptions, GameOptions> change) => new QuorvaneGame().Configure(change(CurrentOptions));

    // The options as the game holds them now, so that one changed option leaves the others as they were.
    private static GameOptions CurrentOptions => new()
    {
        LeaderboardUrl = Coroutines.webURL,
        ProbeUrl = Coroutines.probeURL,
        ServiceSeeds = RunTokens.serviceSeeds,
        ReplayFolder = ReplayFiles.folder,
        BannerTestMode = AdBanner.forceTestMode,
        BannerTestIdentifier = AdBanner.testIdentifier,
    };
}
