using System.Net;
using System.Net.Sockets;
using Quorvane.Engine.Logging;
using Quorvane.App.Settings;
using Quorvane.Game;
using Quorvane.Leaderboard.Embedded;

namespace Quorvane.App.Hosting;

/// <summary>
/// Points the game's leaderboard requests at a hosted service when one is configured, or else at a leaderboard
/// service started inside the game on a loopback port, with its own SQLite file beside the saves. The embedded
/// service starts in the background; requests sent before it listens wait for it (see <see cref="Ready"/>).
/// </summary>
internal sealed class LeaderboardConnection : IDisposable
{
    private readonly Task<EmbeddedLeaderboardHandle>? _embedded;

    /// <summary>The longest the built-in service waits for what it was told to start after.</summary>
    public static readonly TimeSpan LongestStartDelay = TimeSpan.FromSeconds(3);

    private LeaderboardConnection(string boardUrl, string probeUrl, Task ready, Task<EmbeddedLeaderboardHandle>? embedded)
    {
        BoardUrl = boardUrl;
        ProbeUrl = probeUrl;
        Ready = ready;
        _embedded = embedded;
    }

    /// <summary>The base URL the game's requests go to, ending in "/lb/".</summary>
    public string BoardUrl { get; }

    /// <summary>The connectivity probe's URL.</summary>
    public string ProbeUrl { get; }

    /// <summary>Completes when requests can be answered (at once for a hosted service).</summary>
    public Task Ready { get; }

    /// <summary>Decides where the leaderboard lives and, for the embedded one, starts it with the game's <paramref name="codes"/>.</summary>
    /// <remarks>The codes are asked for only when the service is embedded: a hosted one keeps its own.</remarks>
    public static LeaderboardConnection Open(GameSettings settings, Func<LeaderboardCodes> codes, ILog log, Task? startAfter = null)
    {
        if (settings.Web.LeaderboardUrl.Length > 0)
        {
            var probe = settings.Web.ProbeUrl.Length > 0 ? settings.Web.ProbeUrl : HealthUrlOf(settings.Web.LeaderboardUrl);
            return new LeaderboardConnection(settings.Web.LeaderboardUrl, probe, Task.CompletedTask, null);
        }
        var (readCode, writeCode) = codes();
        var port = FreeLoopbackPort();
        var options = new EmbeddedLeaderboardOptions
        {
            SqlitePath = Path.Combine(Path.GetDirectoryName(settings.ResolvedStorePath) ?? ".", "leaderboard.db"),
            ReadCode = readCode,
            WriteCode = writeCode,
            Port = port,
        };
        var gate = startAfter ?? Task.CompletedTask;
        var started = Task.Run(async () =>
        {
            // Bounded, so a host whose gate is never opened still gets its service.
            await Task.WhenAny(gate, Task.Delay(LongestStartDelay)).ConfigureAwait(false);
            return await EmbeddedLeaderboard.StartAsync(options, CancellationToken.None).ConfigureAwait(false);
        });
        _ = started.ContinueWith(
            t => log.Warning($"The built-in leaderboard did not start: {t.Exception?.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
        var baseUrl = $"http://127.0.0.1:{port}/";
        var probeUrl = settings.Web.ProbeUrl.Length > 0 ? settings.Web.ProbeUrl : baseUrl + "health";
        return new LeaderboardConnection(baseUrl + "lb/", probeUrl, started, started);
    }

    /// <summary>No leaderboard: the game's content is broken, so the game will not start.</summary>
    public static LeaderboardConnection Offline() => new("", "", Task.CompletedTask, null);

    /// <summary>Stops the embedded service, if it started.</summary>
    public void Dispose()
    {
        if (_embedded is null) return;
        try
        {
            if (_embedded.Wait(TimeSpan.FromSeconds(5))) _embedded.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // It never started; the warning was logged then.
        }
    }

    /// <summary>
    /// The service's health URL beside its "lb/" URL ("https://host/games/lb/" gives "https://host/games/health"),
    /// which answers without touching the store. The "lb/" URL itself answers 404, so probing it would always read as
    /// "no internet". A URL of another shape is probed as it is.
    /// </summary>
    internal static string HealthUrlOf(string leaderboardUrl) =>
        leaderboardUrl.EndsWith("/lb/", StringComparison.Ordinal) ? leaderboardUrl[..^"lb/".Length] + "health" : leaderboardUrl;

    private static int FreeLoopbackPort()
    {
        // The port is free now; the service binds it a moment later. On loopback the race is harmless, and a lost
        // race only means a logged warning and a leaderboard that reports no connection.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
