/*
 * Starts the embedded leaderboard for a test and wraps its URLs, uploads and table downloads in
 * short helpers. StartAsync merges the caller's settings over test defaults, puts a ManualClock in
 * the services and returns the host only once the server handle exists. Requests then go through
 * Client over real HTTP, while Clock moves the service's time. Each host has its own folder, which
 * DisposeAsync removes after the server has stopped.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Embedded;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>A real leaderboard server on a free loopback port with its own SQLite file and a manual clock.</summary>
internal sealed class LeaderboardTestHost : IAsyncDisposable
{
    /// <summary>
    /// AddOkAsync and RowsAsync use these codes whatever the settings say, so a test that overrides
    /// a code must build those requests with its own.
    /// </summary>
    public const string ReadCode = "read-7f3a9c41d2";
    public const string WriteCode = "write-b81e42c07a";

    private readonly EmbeddedLeaderboardHandle _handle;
    private readonly string _folder;

    private LeaderboardTestHost(EmbeddedLeaderboardHandle handle, string folder, ManualClock clock)
    {
        _handle = handle;
        _folder = folder;
        Clock = clock;
        // An unanswered request fails the test after ten seconds instead of hanging it.
        Client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
    }

    public HttpClient Client { get; }

    public ManualClock Clock { get; }

    public Uri Server => new(_handle.BaseUrl);

    /// <summary>The running service's own services.</summary>
    public IServiceProvider Services => _handle.Services;

    public string LeaderboardUrl => _handle.LeaderboardUrl;

    public string HealthUrl => _handle.HealthUrl;

    public string BoardPageUrl(string code = ReadCode) => _handle.BoardPageBaseUrl + code;

    public static async Task<LeaderboardTestHost> StartAsync(
        IReadOnlyDictionary<string, string?>? settings = null,
        Action<ILoggingBuilder>? logging = null,
        Action<IServiceCollection>? services = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-tests", Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        // The high UploadsPerWindow keeps tests that upload many scores clear of the limit, unless
        // they set a lower one.
        var all = new Dictionary<string, string?>
        {
            ["ReadCode"] = ReadCode,
            ["WriteCode"] = WriteCode,
            ["SqlitePath"] = Path.Combine(folder, "board.db"),
            ["UploadsPerWindow"] = "10000",
        };
        // The caller's value wins, but keys compare case-sensitively: "readcode" would be added
        // beside "ReadCode", not replace it.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            all[key] = value;
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var handle = await EmbeddedLeaderboard.StartAsync(
            all,
            logging,
            s =>
            {
                // Registered before the caller's services, because the last registration wins: a
                // test may supply another TimeProvider, but Clock would then no longer drive the
                // service.
                s.AddSingleton<TimeProvider>(clock);
                services?.Invoke(s);
            },
            timeout.Token);
        return new LeaderboardTestHost(handle, folder, clock);
    }

    /// <summary>Uploads with the name escaped as the game escapes it.</summary>
    public Task<HttpResponseMessage> AddAsync(string name, int score, string code = WriteCode) =>
        Client.GetAsync($"{LeaderboardUrl}{code}/add/{GameEscaping.Escape(name)}/{score}");

    /// <summary>Uploads and checks the server took it.</summary>
    public async Task AddOkAsync(string name, int score)
    {
        using var response = await AddAsync(name, score);
        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>The downloaded table, split into lines and fields.</summary>
    public async Task<string[][]> RowsAsync()
    {
        using var response = await Client.GetAsync($"{LeaderboardUrl}{ReadCode}/pipe/");
        Assert.Equal(200, (int)response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        // Empty lines are dropped, so a final newline adds no row, while empty fields are kept. A
        // line starting "Ann|120|" gives "Ann" at index 0 and "120" at index 1, the two that
        // NamesAndScoresAsync joins again.
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('|')).ToArray();
    }

    /// <summary>The downloaded table as "name|score" pairs, ignoring the reach time.</summary>
    public async Task<string[]> NamesAndScoresAsync() =>
        (await RowsAsync()).Select(fields => fields[0] + "|" + fields[1]).ToArray();

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The server has to stop before the folder goes, since it may still hold the database file
        // open.
        await _handle.DisposeAsync();
        try
        {
            // The folder may not exist, for instance when the settings name another SqlitePath;
            // that counts as already cleaned up.
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
