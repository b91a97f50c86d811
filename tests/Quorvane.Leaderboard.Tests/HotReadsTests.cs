using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>
/// The download and the board page answered ahead of routing: byte for byte what their endpoints answer, and only
/// for the paths those endpoints match with the read code.
/// </summary>
public sealed class HotReadsTests
{
    private const string Code = LeaderboardTestHost.ReadCode;

    // The first target is answered early; the second spells the same path in capitals, which only routing matches
    // (it ignores case), so it is answered by the endpoint.
    public static TheoryData<string, string, string> EarlyAndRouted => new()
    {
        { "", $"/lb/{Code}/pipe/", $"/LB/{Code}/PIPE/" },
        { "", $"/lb/{Code}/pipe", $"/lb/{Code}/Pipe" },
        { "", $"/board/{Code}", $"/Board/{Code}" },
        { "", $"/board/{Code}/", $"/BOARD/{Code}/" },
        { "/games/q", $"/games/q/lb/{Code}/pipe/", $"/Games/Q/lb/{Code}/pipe/" },
        { "/games/q", $"/games/q/board/{Code}", $"/games/Q/board/{Code}" },
    };

    [Theory]
    [MemberData(nameof(EarlyAndRouted))]
    public async Task AnEarlyAnswerIsTheEndpointsAnswer(string basePath, string early, string routed)
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["BasePath"] = basePath });
        await host.AddOkAsync("<Ann>", 120);
        await host.AddOkAsync("Bob", 300);

        var fast = await RawHttp.SendAsync(host.Server, "GET", early);
        var slow = await RawHttp.SendAsync(host.Server, "GET", routed);

        Assert.Equal(200, fast.Status);
        Assert.Equal(slow.Status, fast.Status);
        Assert.Equal(slow.Body, fast.Body);
        Assert.Contains("Bob", fast.Body, StringComparison.Ordinal);
        Assert.Equal(HeadersBarDate(slow), HeadersBarDate(fast));
        Assert.Equal("no-store", fast.Header("Cache-Control"));
    }

    // Near misses of the two paths: none of them may be read as the board, whatever answers them.
    [Theory]
    [InlineData($"/lb/{Code}x/pipe/")]
    [InlineData($"/lb/x{Code}/pipe/")]
    [InlineData($"/lb/{Code}/pipe/x")]
    [InlineData($"/lb/{Code}/xpipe")]
    [InlineData($"/lb/{Code}//pipe")]
    [InlineData($"/lb/{Code}/pipe//")]
    [InlineData("/lb//pipe/")]
    [InlineData($"/lb/{Code}/")]
    [InlineData($"/board/{Code}x")]
    [InlineData($"/board/{Code}/x")]
    [InlineData($"/board/{Code}//")]
    [InlineData("/board/")]
    [InlineData($"/lb/{LeaderboardTestHost.WriteCode}/pipe/")]
    [InlineData($"/board/{LeaderboardTestHost.WriteCode}")]
    public async Task APathThatIsNotExactlyARead(string target)
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        await host.AddOkAsync("Ann", 120);

        var answer = await RawHttp.SendAsync(host.Server, "GET", target);

        Assert.NotEqual(200, answer.Status);
        Assert.DoesNotContain("Ann", answer.Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnUploadShowsInTheNextEarlyAnswer()
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        await host.AddOkAsync("Ann", 120);
        Assert.Contains("Ann|120|", (await RawHttp.GetAsync(host.Server, $"/lb/{Code}/pipe/")).Body, StringComparison.Ordinal);
        Assert.Contains(">Ann<", (await RawHttp.GetAsync(host.Server, $"/board/{Code}")).Body, StringComparison.Ordinal);

        await host.AddOkAsync("Bob", 300);

        Assert.StartsWith("Bob|300|", (await RawHttp.GetAsync(host.Server, $"/lb/{Code}/pipe/")).Body, StringComparison.Ordinal);
        Assert.Contains(">Bob<", (await RawHttp.GetAsync(host.Server, $"/board/{Code}")).Body, StringComparison.Ordinal);
    }

    private static string[] HeadersBarDate(RawAnswer answer) => answer.Head.Split("\r\n").Skip(1)
        .Where(line => !line.StartsWith("Date:", StringComparison.OrdinalIgnoreCase))
        .Order(StringComparer.Ordinal)
        .ToArray();
}
