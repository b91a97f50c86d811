/*
 * Fetches the board page with a plain HTTP client and checks the served text and headers, with no
 * browser to interpret them. Each test starts its own host, and the empty-board test depends on
 * that host holding no scores.
 */
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>The HTML page of a board, as served.</summary>
public sealed class BoardPageTests
{
    [Fact]
    public async Task NamesAreHtmlEncodedAndThePageAllowsNoScript()
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        await host.AddOkAsync("<b>Bo</b> & \"Co\"", 10);

        using var response = await host.Client.GetAsync(host.BoardPageUrl(), TestContext.Current.CancellationToken);
        var html = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal("text/html; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Contains("&lt;b&gt;Bo&lt;/b&gt; &amp; &quot;Co&quot;", html, StringComparison.Ordinal);
        // This searches the whole page, so it holds only while the page's own markup has no bare b
        // tag either.
        Assert.DoesNotContain("<b>", html, StringComparison.Ordinal);
        var policy = string.Join(";", response.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("default-src 'none'", policy, StringComparison.Ordinal);
        // Without a script-src, browsers fall back to default-src 'none' for scripts and run none;
        // a script-src entry would override that fallback.
        Assert.DoesNotContain("script-src", policy, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnEmptyBoardSaysSo()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        var html = await host.Client.GetStringAsync(host.BoardPageUrl(), TestContext.Current.CancellationToken);

        Assert.Contains("No scores yet.", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<table", html, StringComparison.Ordinal);
    }
}
