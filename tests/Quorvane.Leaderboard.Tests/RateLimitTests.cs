/*
 * Checks how uploads are limited per client address, mostly through a running test host and once
 * directly on the function that turns an address into a counting key. The host tests set the
 * allowance and the window length as configuration strings, use the allowance up and then look at
 * the next answer. Tests that depend on time move host.Clock by hand, so a window of a minute
 * passes without waiting. Call order matters in them, because the first upload opens the window
 * that later ones are judged against.
 */
using System.Net;
using Quorvane.Leaderboard.Tests.Support;
using Quorvane.Leaderboard.Web;

namespace Quorvane.Leaderboard.Tests;

/// <summary>Uploads per client address are limited; downloads are not.</summary>
public sealed class RateLimitTests
{
    [Fact]
    public async Task UploadsPastTheLimitGet429AndAreNotStored()
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["UploadsPerWindow"] = "3",
            ["WindowSeconds"] = "600",
        });

        for (var i = 1; i <= 3; i++)
        {
            await host.AddOkAsync("Ann", i);
        }

        // A score of 99 would beat the stored 3, so the row Ann|3 checked below proves that the
        // refused upload never reached the store.
        using var refused = await host.AddAsync("Ann", 99);

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a refused upload should say when to retry");
        Assert.Equal(["Ann|3"], await host.NamesAndScoresAsync());
        // Five downloads are more than the limit of three and come after it is used up, so an OK
        // for each shows that reads are neither refused nor counted against uploads.
        for (var i = 0; i < 5; i++)
        {
            using var download = await host.Client.GetAsync($"{host.LeaderboardUrl}{LeaderboardTestHost.ReadCode}/pipe/", TestContext.Current.CancellationToken);
            Assert.Equal(HttpStatusCode.OK, download.StatusCode);
        }
    }

    [Fact]
    public async Task ARefusalHoldsForTheWholeWindowAndRetryAfterCountsDownItsRemainingSeconds()
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["UploadsPerWindow"] = "2",
            ["WindowSeconds"] = "60",
        });
        await host.AddOkAsync("Ann", 1);
        // The window opened with the first upload at 0 s, and this second one at 10 s must not
        // extend it. That is why the first refusal expects 60 - 10 = 50 seconds and not 60.
        host.Clock.Advance(TimeSpan.FromSeconds(10));
        await host.AddOkAsync("Ann", 2);

        // (seconds since the window opened, expected status, expected Retry-After)
        var steps = new (double At, HttpStatusCode Status, int? RetryAfter)[]
        {
            (10, HttpStatusCode.TooManyRequests, 50),
            (11.5, HttpStatusCode.TooManyRequests, 49),
            (30, HttpStatusCode.TooManyRequests, 30),
            (59.75, HttpStatusCode.TooManyRequests, 1),
            (60, HttpStatusCode.OK, null),
        };
        // The table holds absolute times but the clock takes steps, so elapsed tracks where the
        // clock stands. It starts at 10 because of the advance above; the row at 11.5 then moves
        // the clock by 1.5 s.
        var elapsed = 10.0;
        foreach (var (at, status, retryAfter) in steps)
        {
            host.Clock.Advance(TimeSpan.FromSeconds(at - elapsed));
            elapsed = at;
            using var answer = await host.AddAsync("Ann", 3);

            Assert.True(answer.StatusCode == status, $"at {at} s: {answer.StatusCode}, expected {status}");
            // Remaining time is rounded up to whole seconds: at 11.5 s, 48.5 s are left and 49 is
            // sent, and at 59.75 s the answer is 1, not 0. An accepted upload carries no header,
            // hence the null.
            Assert.Equal(retryAfter, (int?)answer.Headers.RetryAfter?.Delta?.TotalSeconds);
        }

        Assert.Equal(["Ann|3"], await host.NamesAndScoresAsync());
    }

    [Fact]
    public async Task ANewWindowOpensWithTheFirstUploadAfterTheLastOneEnded()
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["UploadsPerWindow"] = "1",
            ["WindowSeconds"] = "5",
        });
        await host.AddOkAsync("Ann", 1);
        // The first window covers 0 to 5 s, so this upload at 12 s opens a new one that ends at 17
        // s. The refusal at 14 s must therefore say 3 seconds. Windows laid end to end from the
        // first upload would give 1, since one would run from 10 to 15 s.
        host.Clock.Advance(TimeSpan.FromSeconds(12));
        await host.AddOkAsync("Ann", 2);
        host.Clock.Advance(TimeSpan.FromSeconds(2));

        using var refused = await host.AddAsync("Ann", 3);

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(3), refused.Headers.RetryAfter?.Delta);
    }

    [Fact]
    public async Task WrongCodeAttemptsCountTowardsTheLimit()
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["UploadsPerWindow"] = "2",
            ["WindowSeconds"] = "600",
        });

        using var first = await host.AddAsync("Ann", 1, "guess1");
        using var second = await host.AddAsync("Ann", 1, "guess2");
        // This attempt has the right code and is still refused, because the two wrong guesses have
        // used up the allowance of two.
        using var third = await host.AddAsync("Ann", 1, LeaderboardTestHost.WriteCode);

        Assert.Equal([HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.TooManyRequests], [first.StatusCode, second.StatusCode, third.StatusCode]);
    }

    [Theory]
    [InlineData("true", HttpStatusCode.OK)]
    [InlineData("false", HttpStatusCode.TooManyRequests)]
    public async Task BehindAProxyEachForwardedClientHasItsOwnLimit(string behindProxy, HttpStatusCode secondClient)
    {
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?>
        {
            ["UploadsPerWindow"] = "1",
            ["WindowSeconds"] = "600",
            ["BehindProxy"] = behindProxy,
        });

        var statuses = new List<HttpStatusCode>();
        // The two requests differ only in the forwarded address. When the header is honoured each
        // address has its own allowance of one; when it is not, both count as the same client and
        // the second gets 429.
        foreach (var client in new[] { "198.51.100.1", "198.51.100.2" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"{host.LeaderboardUrl}{LeaderboardTestHost.WriteCode}/add/Ann/1");
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await host.Client.SendAsync(request, TestContext.Current.CancellationToken);
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, secondClient], statuses);
    }

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    public void ClientsAreCountedByAddressAndIpv6ByNetwork(string address, string partition)
    {
        // An IPv4 address written in IPv6 form gets the same key as its plain form. IPv6 addresses
        // are cut to their first 64 bits, so the two under 2001:db8:1:2 share one count while
        // 2001:db8:1:3 has another.
        Assert.Equal(partition, ClientPartition.KeyOf(IPAddress.Parse(address)));
    }
}
