using Quorvane.Engine.Web;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>
/// The run tokens asked for ahead of the runs they are for. A scene lays its layers when it loads, so a token's seed can
/// only be the seed of a scene loaded after it arrived: the menu asks for one, the next scene takes it (or goes without
/// when none has come yet, so no run ever waits for the network), and a run start asks for the one after.
/// </summary>
public static class RunTokens
{
    /// <summary>Whether runs take the service's seeds; off in a session whose seed is fixed (tests, benchmarks), which keeps its own sequence.</summary>
    [KeptAcrossScenes("set once at start-up by QuorvaneGame.Configure from the host's options")]
    public static bool serviceSeeds = true;

    [KeptAcrossScenes("asked for in one scene for the run of a later one")]
    private static WebRequest? _asking;

    // An older service answers 404: it hands out no tokens this session, so they are not asked for again at every scene.
    [KeptAcrossScenes("the service of this session answered that it has no run tokens")]
    private static bool _unsupported;

    [KeptAcrossScenes("asked for in one scene for the daily run of a later one")]
    private static WebRequest? _askingDaily;

    /// <summary>The token of the run this scene plays, taken with the scene's seed; null for a run without one.</summary>
    [field: ResetOnSceneLoad]
    public static string? SceneToken { get; private set; }

    internal static void ResetStatics(StaticsReset reset)
    {
        SceneToken = null;
        if (reset < StaticsReset.Session) return;
        serviceSeeds = true;
        _unsupported = false;
        _asking = null;
        _askingDaily = null;
    }

    /// <summary>Asks for the next ordinary and daily tokens unless they are ready or on their way.</summary>
    public static void Prefetch(IWebClient web)
    {
        if (_asking?.StatusCode == 404 || _askingDaily?.StatusCode == 404) _unsupported = true;
        if (!serviceSeeds || _unsupported || ServiceUrls.Root.Length == 0) return;
        if (NeedsAsking(_asking)) _asking = web.Post(ServiceUrls.Token(daily: false), []);
        if (NeedsAsking(_askingDaily)) _askingDaily = web.Post(ServiceUrls.Token(daily: true), []);
    }

    /// <summary>Whether an ordinary token has arrived for a scene still to be loaded (while this scene plays without one).</summary>
    public static bool Ready =>
        serviceSeeds && SceneToken is null && _asking is { IsDone: true, Succeeded: true } ready && RunToken.Parse(ready.Text) is not null;

    /// <summary>The seed of an ordinary scene: the ready token's, which becomes the scene's token; null when none has arrived.</summary>
    public static int? TakeSeed() => Take(ref _asking, expectedSeed: null);

    /// <summary>The daily run's token when one has arrived for <paramref name="daySeed"/>; the seed is the day's whatever happens.</summary>
    public static void TakeDaily(int daySeed) => Take(ref _askingDaily, daySeed);

    private static int? Take(ref WebRequest? asking, int? expectedSeed)
    {
        if (!serviceSeeds || asking is not { IsDone: true } done) return null;
        asking = null;
        if (!done.Succeeded || RunToken.Parse(done.Text) is not { } token) return null;
        // A daily token of another day (asked for before midnight) is no use to today's run.
        if (expectedSeed is { } day && token.Seed != day) return null;
        SceneToken = token.Token;
        return token.Seed;
    }

    // A failed or unreadable answer is dropped, so the next prefetch asks again.
    private static bool NeedsAsking(WebRequest? asking) =>
        asking is null || (asking.IsDone && (!asking.Succeeded || RunToken.Parse(asking.Text) is null));
}
