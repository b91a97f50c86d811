/*
 * Tests service behaviour that belongs to no single feature: the health answer, the configured
 * base path, the optional trailing slash and the response to a failing store. Each test starts its
 * own host. The failure test registers FailingStore as the IScoreStore through the host's services
 * hook, while the others use the usual store.
 */
using Microsoft.Extensions.DependencyInjection;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>The health probe, the base path and what a broken store does to requests.</summary>
public sealed class ServiceBasicsTests
{
    [Fact]
    public async Task HealthAnswersOkAndStaysUpWhenTheStoreFails()
    {
        await using var host = await LeaderboardTestHost.StartAsync(services: s => s.AddSingleton<IScoreStore>(new FailingStore()));

        using var health = await host.Client.GetAsync(host.HealthUrl, TestContext.Current.CancellationToken);
        using var upload = await host.AddAsync("Ann", 10);
        using var download = await host.Client.GetAsync($"{host.LeaderboardUrl}{LeaderboardTestHost.ReadCode}/pipe/", TestContext.Current.CancellationToken);

        // Health must stay 200 although both store operations fail with 503 in the same host, so a
        // storage fault does not mark the process as down.
        Assert.Equal(200, (int)health.StatusCode);
        Assert.Equal("ok", await health.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        Assert.Equal(503, (int)upload.StatusCode);
        Assert.Equal(503, (int)download.StatusCode);
    }

    [Fact]
    public async Task EndpointsLiveUnderTheConfiguredBasePath()
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["BasePath"] = "/games/quorvane" });

        Assert.Equal(host.Server + "games/quorvane/lb/", host.LeaderboardUrl);
        await host.AddOkAsync("Ann", 10);
        Assert.Equal(["Ann|10"], await host.NamesAndScoresAsync());
        Assert.Equal(200, (await RawHttp.GetAsync(host.Server, "/games/quorvane/health")).Status);
        // The same route without the base path must not answer, which shows that endpoints are
        // moved under it and not merely duplicated.
        Assert.Equal(404, (await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.ReadCode}/pipe/")).Status);
    }

    [Fact]
    public async Task ThePipeAnswersWithAndWithoutTrailingSlash()
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        await host.AddOkAsync("Ann", 10);

        var withSlash = await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.ReadCode}/pipe/");
        var withoutSlash = await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.ReadCode}/pipe");

        // Comparing tuples checks status and body together: both forms must give 200 and the same
        // text.
        Assert.Equal((200, withSlash.Body), withoutSlash);
        Assert.StartsWith("Ann|10|", withSlash.Body, StringComparison.Ordinal);
    }

    private sealed class FailingStore : IScoreStore
    {
        /// <summary>
        /// Start-up has to succeed so that the failure appears only when a request uses the store.
        /// </summary>
        public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        /// <summary>
        /// The exception leaves the call itself, before any task is returned, so request handling
        /// has to cover that case as well.
        /// </summary>
        public Task<bool> SubmitAsync(string board, string name, int score, DateTimeOffset when, CancellationToken cancellationToken) =>
            throw new IOException("disk gone");

        public Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken) =>
            throw new IOException("disk gone");
    }
}
