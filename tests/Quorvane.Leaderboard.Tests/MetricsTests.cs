using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>The Prometheus page: off unless switched on, then counting uploads by outcome, requests and store time.</summary>
/// <remarks>A meter is found by its name in the whole process, so these tests run while no other host serves.</remarks>
[Collection(MetricsCollection.Name)]
public sealed class MetricsTests
{
    [Fact]
    public async Task WithoutTheSettingThereIsNoMetricsPage()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        Assert.Equal(404, (await RawHttp.GetAsync(host.Server, "/metrics")).Status);
    }

    [Fact]
    public async Task UploadsAreCountedByOutcomeBesideRequestsAndStoreTime()
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["Metrics"] = "true",
            ["UploadsPerWindow"] = "4",
        });
        await host.AddOkAsync("Ann", 10);
        await host.AddOkAsync("Bob", 20);
        using (await host.AddAsync("Eve", 1, "guess"))
        using (await host.AddAsync("a|b", 1))
        using (await host.AddAsync("Cid", 1))
        {
        }

        await host.RowsAsync();

        var (status, page) = await RawHttp.GetAsync(host.Server, "/metrics");

        Assert.Equal(200, status);
        Assert.Equal(2, Counter(page, "outcome=\"accepted\""));
        Assert.Equal(1, Counter(page, "outcome=\"wrong_code\""));
        Assert.Equal(1, Counter(page, "outcome=\"bad_request\""));
        Assert.Equal(1, Counter(page, "outcome=\"rate_limited\""));
        Assert.Contains(Lines(page), l => l.StartsWith("quorvane_leaderboard_store_duration_seconds_count{", StringComparison.Ordinal) && l.Contains("operation=\"submit\"", StringComparison.Ordinal));
        Assert.Contains(Lines(page), l => l.StartsWith("quorvane_leaderboard_store_duration_seconds_count{", StringComparison.Ordinal) && l.Contains("operation=\"top\"", StringComparison.Ordinal));
        Assert.Contains(Lines(page), l => l.StartsWith("http_server_request_duration_seconds_count{", StringComparison.Ordinal));
        Assert.DoesNotContain(LeaderboardTestHost.WriteCode, page, StringComparison.Ordinal);
        Assert.DoesNotContain(LeaderboardTestHost.ReadCode, page, StringComparison.Ordinal);
    }

    private static IEnumerable<string> Lines(string page) => page.Split('\n');

    private static long Counter(string page, string label)
    {
        var line = Assert.Single(Lines(page), l => l.StartsWith("quorvane_leaderboard_uploads_total{", StringComparison.Ordinal) && l.Contains(label, StringComparison.Ordinal));
        return long.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MetricsCollection
{
    public const string Name = "Metrics";
}
