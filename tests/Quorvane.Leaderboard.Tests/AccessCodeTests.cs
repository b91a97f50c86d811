/*
 * Checks that a request with a wrong code gets 403 and neither stores nor reveals a row, with a
 * fresh host for each test case.
 */
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>Only the right code reads or writes the board.</summary>
public sealed class AccessCodeTests
{
    /// <summary>
    /// Near misses: the code for the other right, a change of case, one character less and one
    /// more.
    /// </summary>
    public static TheoryData<string> WrongWriteCodes => new()
    {
        LeaderboardTestHost.ReadCode,
        LeaderboardTestHost.WriteCode.ToUpperInvariant(),
        LeaderboardTestHost.WriteCode[..^1],
        LeaderboardTestHost.WriteCode + "x",
        "guess",
    };

    [Theory]
    [MemberData(nameof(WrongWriteCodes))]
    public async Task AWrongWriteCodeIsForbiddenAndWritesNothing(string code)
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        using var response = await host.AddAsync("Ann", 10, code);

        Assert.Equal(403, (int)response.StatusCode);
        Assert.Empty(await host.RowsAsync());
    }

    [Fact]
    public async Task AWrongCodeIsForbiddenEvenWhenTheUploadIsAlsoMalformed()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        // The name holds an encoded pipe and the score is not a number, so a 403 shows that the
        // code is judged first.
        var (status, _) = await RawHttp.GetAsync(host.Server, "/lb/guess/add/a%7cb/12a");

        Assert.Equal(403, status);
    }

    [Theory]
    [InlineData("/lb/{0}/pipe/")]
    [InlineData("/board/{0}")]
    public async Task ReadingNeedsTheReadCode(string pathFormat)
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        // A row must exist, or its absence from the refused body would prove nothing.
        await host.AddOkAsync("Ann", 10);

        foreach (var code in new[] { LeaderboardTestHost.WriteCode, LeaderboardTestHost.ReadCode + "x", "guess" })
        {
            var (status, body) = await RawHttp.GetAsync(host.Server, string.Format(pathFormat, code));
            Assert.Equal(403, status);
            Assert.DoesNotContain("Ann", body);
        }

        // The same path works with the right code, so the refusals above come from the code and
        // not the address.
        Assert.Equal(200, (await RawHttp.GetAsync(host.Server, string.Format(pathFormat, LeaderboardTestHost.ReadCode))).Status);
    }
}
