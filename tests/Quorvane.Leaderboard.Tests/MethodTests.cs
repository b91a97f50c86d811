/*
 * Sends method names exactly as spelled through RawHttp and checks the status, along with the
 * board after a refused upload. Each test starts its own host, so the board holds only what that
 * test added. A refused method gives 405, whereas an accepted method with a wrong code gives 403.
 */
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>Methods are matched exactly: GET reads and writes, HEAD reads without a body, anything else writes nothing.</summary>
public sealed class MethodTests
{
    private const string Upload = "/lb/" + LeaderboardTestHost.WriteCode + "/add/Eve/99";

    /// <summary>
    /// "get" and "Get" differ from the accepted method only in case. HEAD is listed because it is
    /// allowed on reads but must not trigger a write.
    /// </summary>
    public static TheoryData<string, string> RefusedUploads => new()
    {
        { "get", Upload },
        { "Get", Upload },
        { "HEAD", Upload },
        { "head", Upload },
        { "POST", Upload },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public async Task AnUploadByAnyMethodButGetIsRefusedWith405AndWritesNothing(string method, string target)
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        await host.AddOkAsync("Ann", 10);

        var answer = await RawHttp.SendAsync(host.Server, method, target);

        Assert.Equal(405, answer.Status);
        // Ann's row was stored beforehand, so the exact list shows both that Eve was not added and
        // that the existing row survived.
        Assert.Equal(["Ann|10"], await host.NamesAndScoresAsync());
    }

    public static TheoryData<string> ReadTargets => new()
    {
        "/health",
        "/lb/" + LeaderboardTestHost.ReadCode + "/pipe/",
        "/board/" + LeaderboardTestHost.ReadCode,
    };

    [Theory]
    [MemberData(nameof(ReadTargets))]
    public async Task HeadOnAReadEndpointAnswersAsGetWithoutABody(string target)
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        await host.AddOkAsync("Ann", 10);

        var get = await RawHttp.SendAsync(host.Server, "GET", target);
        var head = await RawHttp.SendAsync(host.Server, "HEAD", target);

        Assert.Equal(200, get.Status);
        Assert.Equal(200, head.Status);
        Assert.Equal("", head.Body);
        Assert.Equal(get.Header("Content-Type"), head.Header("Content-Type"));
        // GET's announced length is checked against its real body first; only then does the equal
        // header on HEAD prove that HEAD announces the true size.
        Assert.Equal(get.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), get.Header("Content-Length"));
        Assert.Equal(get.Header("Content-Length"), head.Header("Content-Length"));
    }

    [Theory]
    [MemberData(nameof(ReadTargets))]
    public async Task ALowercaseReadIsRefusedWith405(string target)
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        Assert.Equal(405, (await RawHttp.SendAsync(host.Server, "get", target)).Status);
    }

    [Fact]
    public async Task HeadWithAWrongCodeIsForbidden()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        // A 403 instead of 405 shows that HEAD passed the method check and was stopped by the
        // code.
        Assert.Equal(403, (await RawHttp.SendAsync(host.Server, "HEAD", "/lb/guess/pipe/")).Status);
    }
}
