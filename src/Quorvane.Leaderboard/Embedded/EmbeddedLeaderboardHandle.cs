namespace Quorvane.Leaderboard.Embedded;

/// <summary>A running embedded leaderboard; dispose it to stop the server and close the database.</summary>
public sealed class EmbeddedLeaderboardHandle : IAsyncDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);
    private readonly WebApplication _app;
    private int _disposed;

    internal EmbeddedLeaderboardHandle(WebApplication app, string baseUrl, string basePath)
    {
        _app = app;
        BaseUrl = baseUrl;
        var prefix = basePath.Length == 0 ? baseUrl : baseUrl + basePath.TrimStart('/') + "/";
        LeaderboardUrl = prefix + "lb/";
        HealthUrl = prefix + "health";
        BoardPageBaseUrl = prefix + "board/";
    }

    /// <summary>Root of the server, like "http://127.0.0.1:41234/".</summary>
    public string BaseUrl { get; }

    /// <summary>The URL the game puts its codes after: BaseUrl + "lb/" (the base path, if any, comes between).</summary>
    public string LeaderboardUrl { get; }

    /// <summary>A URL that answers "ok" without touching storage, for the connectivity probe.</summary>
    public string HealthUrl { get; }

    /// <summary>The board page's URL without the read code: BaseUrl + "board/".</summary>
    public string BoardPageBaseUrl { get; }

    /// <summary>The running app's services (tests reach the day boards through them).</summary>
    internal IServiceProvider Services => _app.Services;

    /// <summary>Stops the server (waiting at most five seconds for open requests) and releases the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        using (var timeout = new CancellationTokenSource(StopTimeout))
        {
            await _app.StopAsync(timeout.Token);
        }

        await _app.DisposeAsync();
    }
}
