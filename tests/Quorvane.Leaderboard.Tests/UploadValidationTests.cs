/*
 * Checks which names and scores an upload may carry, by sending hand-written paths through RawHttp
 * and then reading the board back. A refusal has to show twice, as status 400 and as a board
 * without the bad entry, because either one alone could hide a half-done upload. The last tests
 * also pin the boundary of acceptable names: the length limit, and spellings that are normalised
 * and stored instead of refused.
 */
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>Uploads the service refuses with 400, leaving the board as it was.</summary>
public sealed class UploadValidationTests
{
    /// <summary>
    /// Each entry is a label for the failure message, the name as it stands in the path, and the
    /// score as it stands in the path. Names are already percent-escaped because they go into the
    /// URL untouched; the bar and line feed matter since the download uses them to separate fields
    /// and rows.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "empty name", "", "5" },
        { "33 characters", new string('x', 33), "5" },
        { "33 emoji", string.Concat(Enumerable.Repeat("%f0%9f%98%80", 33)), "5" },
        { "bar", "a%7cb", "5" },
        { "line feed", "a%0ab", "5" },
        { "carriage return", "a%0db", "5" },
        { "control character", "a%01b", "5" },
        { "delete character", "a%7fb", "5" },
        { "C1 control", "a%c2%85b", "5" },
        { "line separator", "a%e2%80%a8b", "5" },
        { "broken escape", "a%zzb", "5" },
        { "cut escape", "ab%4", "5" },
        { "not UTF-8", "a%ffb", "5" },
        { "letters in score", "Ann", "12a" },
        { "score above int", "Ann", "2147483648" },
        { "huge score", "Ann", "99999999999999999999" },
        { "negative score", "Ann", "-1" },
        { "plus sign score", "Ann", "+5" },
        { "decimal score", "Ann", "1.5" },
        { "empty score", "Ann", "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ABadUploadIsRefusedAndChangesNothing(string why, string rawName, string rawScore)
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        // A row to protect: if "12a" were read as 12, it would beat Ann's 10 and show up in the
        // final check as well as in the status.
        await host.AddOkAsync("Ann", 10);

        var (status, body) = await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.WriteCode}/add/{rawName}/{rawScore}");

        Assert.True(status == 400, $"{why}: expected 400, got {status}");
        Assert.False(string.IsNullOrWhiteSpace(body), $"{why}: the refusal should say why");
        Assert.Equal(["Ann|10"], await host.NamesAndScoresAsync());
    }

    /// <summary>
    /// An upload needs exactly a name and a score after "add"; these have one segment, three, and
    /// an empty one.
    /// </summary>
    [Theory]
    [InlineData("/add/Ann")]
    [InlineData("/add/Ann/5/6")]
    [InlineData("/add/")]
    public async Task AnUploadWithTheWrongNumberOfSegmentsIsRefused(string tail)
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        var (status, _) = await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.WriteCode}{tail}");

        Assert.Equal(400, status);
        Assert.Empty(await host.RowsAsync());
    }

    [Fact]
    public async Task ANameOfExactlySixteenCharactersIsAcceptedAndSeventeenAreRefused()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        await host.AddOkAsync(new string('x', 16), 1);
        // Sent with the higher score, so if it were stored it would appear above the
        // sixteen-character name.
        var (status, _) = await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.WriteCode}/add/{new string('y', 17)}/2");

        Assert.Equal(400, status);
        Assert.Equal([new string('x', 16) + "|1"], await host.NamesAndScoresAsync());
    }

    /// <summary>
    /// Compatibility forms become plain letters, runs of spaces shrink to one and outer spaces go,
    /// and a letter followed by a combining mark is composed: "e" plus U+0308 becomes U+00EB.
    /// </summary>
    [Theory]
    [InlineData("%ef%bc%a1nn", "Ann")] // full-width A
    [InlineData("++Ann+++Lee+", "Ann Lee")]
    [InlineData("Zoe%cc%88", "Zo\u00EB")]
    public async Task ALookAlikeSpellingIsStoredAsTheOneNameItSpells(string sent, string stored)
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        var (status, _) = await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.WriteCode}/add/{sent}/5");

        Assert.Equal(200, status);
        Assert.Equal([stored + "|5"], await host.NamesAndScoresAsync());
    }

    [Theory]
    [InlineData("+++", "only white space")]
    [InlineData("Ann%e2%80%8b", "a zero-width space")]
    [InlineData("%e2%80%aennA", "a right-to-left override")]
    public async Task ANameThatShowsNothingOrHidesCharactersIsRefused(string sent, string why)
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        var (status, _) = await RawHttp.GetAsync(host.Server, $"/lb/{LeaderboardTestHost.WriteCode}/add/{sent}/5");

        Assert.True(status == 400, $"{why}: expected 400, got {status}");
        Assert.Empty(await host.RowsAsync());
    }
}
