/*
 * Drives uploads with known outcomes through a host and then reads the counters back from its
 * "/metrics" text page. One test covers plain score uploads and board reads, another recorded runs
 * and their replays. Lines and Counter pick single samples out of the page, so the expected
 * numbers are exact. Every action must finish before the page is fetched, since the page is read
 * once and not polled.
 */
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
        // With four uploads per window, Ann, Bob, Eve and "a|b" use up the allowance, refused ones
        // included, so Cid as the fifth is rate limited. Changing the order or number of uploads
        // changes the expected counts.
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["Metrics"] = "true",
            ["UploadsPerWindow"] = "4",
        });
        await host.AddOkAsync("Ann", 10);
        await host.AddOkAsync("Bob", 20);
        // The body is empty because the answers only need disposing; their outcomes are checked
        // through the counters.
        using (await host.AddAsync("Eve", 1, "guess"))
        using (await host.AddAsync("a|b", 1))
        using (await host.AddAsync("Cid", 1))
        {
        }

        // Reads the board so that the store has a "top" operation to report besides "submit".
        await host.RowsAsync();

        var (status, page) = await RawHttp.GetAsync(host.Server, "/metrics");

        Assert.Equal(200, status);
        Assert.Equal(2, Counter(page, "outcome=\"accepted\""));
        Assert.Equal(1, Counter(page, "outcome=\"wrong_code\""));
        Assert.Equal(1, Counter(page, "outcome=\"bad_request\""));
        Assert.Equal(1, Counter(page, "outcome=\"rate_limited\""));
        Assert.Contains(Lines(page), l => l.StartsWith("quorvane_leaderboard_store_duration_seconds_count{", StringComparison.Ordinal) && l.Contains("operation=\"submit\"", StringComparison.Ordinal));
        Assert.Contains(Lines(page), l => l.StartsWith("quorvane_leaderboard_store_duration_seconds_count{", StringComparison.Ordinal) && l.Contains("operation=\"top\"", StringComparison.Ordinal));
        // With metrics on, downloads are routed like every request, so they are counted under their route.
        Assert.Contains(Lines(page), l => l.StartsWith("http_server_request_duration_seconds_count{", StringComparison.Ordinal) && l.Contains("http_route=\"/lb/{code}/pipe\"", StringComparison.Ordinal));
        // The page names routes by their template, "{code}", and neither real code may appear
        // anywhere in it.
        Assert.DoesNotContain(LeaderboardTestHost.WriteCode, page, StringComparison.Ordinal);
        Assert.DoesNotContain(LeaderboardTestHost.ReadCode, page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task RunUploadsAndTheirReplaysAreCountedByOutcome()
    {
        // A folder with a random name keeps simultaneous or aborted runs from meeting each other's
        // files.
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "run.qrpl");
            GameProcess.Record(5, path);
            var bytes = await File.ReadAllBytesAsync(path, TestContext.Current.CancellationToken);
            await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["Metrics"] = "true" });
            // Waits for the verdict and not just for the upload's answer, so the replay is already
            // counted when the page is read.
            Assert.StartsWith("unverified ", await host.UploadAndWaitAsync(bytes, "Ann"));
            // Ten bytes are a cut-off recording and count as a bad request, while the forged token
            // below counts as "refused".
            Assert.Equal(400, (await host.UploadAsync(bytes[..10], "Bob")).Status);
            Assert.Equal(403, (await host.UploadAsync(bytes, "Cid", token: "forged.token")).Status);

            var (_, page) = await RawHttp.GetAsync(host.Server, "/metrics");

            Assert.Equal(1, Counter(page, "outcome=\"accepted\""));
            Assert.Equal(1, Counter(page, "outcome=\"bad_request\""));
            Assert.Equal(1, Counter(page, "outcome=\"refused\""));
            // Single also proves that no verification was counted under a second outcome.
            var verdict = Assert.Single(Lines(page), l => l.StartsWith("quorvane_leaderboard_verifications_total{", StringComparison.Ordinal));
            Assert.Contains("outcome=\"unverified\"", verdict, StringComparison.Ordinal);
            Assert.Equal("1", verdict.Split(' ')[1]);
            Assert.Contains(Lines(page), l => l.StartsWith("quorvane_leaderboard_replay_duration_seconds_count", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IEnumerable<string> Lines(string page) => page.Split('\n');

    /// <summary>
    /// Takes the value after the space, so a line ending in `outcome="accepted"} 2` gives 2; a
    /// label value containing a space would break this. A missing or ambiguous counter fails the
    /// test instead of reading as zero.
    /// </summary>
    private static long Counter(string page, string label)
    {
        var line = Assert.Single(Lines(page), l => l.StartsWith("quorvane_leaderboard_uploads_total{", StringComparison.Ordinal) && l.Contains(label, StringComparison.Ordinal));
        return long.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// xUnit joins this definition to the test class by the name string, so both use the same constant.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MetricsCollection
{
    public const string Name = "Metrics";
}
