/*
 * Uploads three scores to a test host, opens its board page in an installed headless Chromium
 * through Playwright, and checks the parsed DOM instead of the HTML text. Two of the names contain
 * markup, so the cell texts and the element count together show that a name stays text once a
 * browser has parsed it. The uploads come before the navigation, because the page is loaded only
 * once.
 */
using Microsoft.Playwright;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>The board page as headless Chromium renders it.</summary>
public sealed class BoardPageBrowserTests
{
    [Fact]
    public async Task ChromiumShowsRanksNamesAndScoresWithNamesAsPlainText()
    {
        // An unset or empty CHROMIUM_PATH falls back to /usr/bin/chromium.
        var chromium = Environment.GetEnvironmentVariable("CHROMIUM_PATH") is { Length: > 0 } configured ? configured : "/usr/bin/chromium";
        if (!File.Exists(chromium))
        {
            ExternalService.Unavailable($"No Chromium at {chromium}; install Debian's chromium or set CHROMIUM_PATH.");
        }

        // Only Debian's browser is used; Playwright must never fetch one of its own.
        Environment.SetEnvironmentVariable("PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD", "1");
        await using var host = await LeaderboardTestHost.StartAsync();
        await host.AddOkAsync("Ann", 120);
        await host.AddOkAsync("<b>Bob</b> & Co", 300);
        await host.AddOkAsync("<script>alert(1)", 5);

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new()
        {
            ExecutablePath = chromium,
            Args = ["--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
            Timeout = 30_000,
        });
        var page = await browser.NewPageAsync();
        page.SetDefaultTimeout(15_000);
        var response = await page.GotoAsync(host.BoardPageUrl());

        Assert.Equal(200, response?.Status);
        Assert.Equal("Quorvane leaderboard", await page.TitleAsync());
        Assert.Equal(["Rank", "Name", "Score"], await page.Locator("thead th").AllTextContentsAsync());
        // textContent leaves out tags that were parsed as elements, so getting "<b>Bob</b> & Co"
        // back whole means it was encoded in the HTML. The uploads went in as 120, 300, 5, so the
        // expected rows also prove the ordering by score.
        var rows = await page.Locator("tbody tr").EvaluateAllAsync<string[][]>(
            "rows => rows.map(r => Array.from(r.cells, c => c.textContent))");
        Assert.Equal(
            [["1", "<b>Bob</b> & Co", "300"], ["2", "Ann", "120"], ["3", "<script>alert(1)", "5"]],
            rows);
        Assert.Equal(0, await page.Locator("tbody b, tbody script").CountAsync());

        // The inline style sheet is allowed by its hash in the page's policy, so it applies.
        Assert.Equal("collapse", await page.Locator("table").EvaluateAsync<string>("t => getComputedStyle(t).borderCollapse"));
        await page.ScreenshotAsync(new() { Path = Path.Combine(Path.GetTempPath(), "quorvane-board-page.png"), FullPage = true });
    }
}
