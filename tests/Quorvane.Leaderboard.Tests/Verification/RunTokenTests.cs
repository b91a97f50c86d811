/*
 * Checks how run tokens are issued, matched to a recording, aged, spent and kept out of the log.
 * Tokens come from two places: host.Token makes them in the test, which works because WithKey
 * gives the service the same known key, and TokenAsync asks the service's own endpoint. A token is
 * a row of fields parted by dots, with the seed first and the issue time in milliseconds second.
 * Age is judged by host.Clock, so a test takes the token, moves the clock and then uploads, in
 * that order.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quorvane.Game.Online;
using Quorvane.Leaderboard.Logging;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>Run tokens: what the service issues, and the uploads a token cannot vouch for.</summary>
[Collection(RecordedRunsCollection.Name)]
public sealed class RunTokenTests(RecordedRuns runs)
{
    /// <summary>
    /// Shared by the tests of this class, so it must not be changed in place; a test that needs a
    /// further setting copies it first.
    /// </summary>
    private static readonly Dictionary<string, string?> WithKey = new() { ["RunTokenKey"] = RunClient.TokenKey };

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    [Fact]
    public async Task ATokenUsedTwiceIsRefusedTheSecondTime()
    {
        await using var host = await LeaderboardTestHost.StartAsync(WithKey);
        var run = runs.Short;
        var token = host.Token(run.Recording.Seed);
        host.PlayOut(run);
        Assert.Equal(202, (await host.UploadAsync(run.Bytes, "Ann", run.Score, token)).Status);

        // Seed, bytes and age are those of the upload just taken, and only the player's name
        // differs, so the 409 is due to the token having been spent.
        var (status, body) = await host.UploadAsync(run.Bytes, "Bob", run.Score, token);

        Assert.Equal(409, status);
        Assert.Contains("used already", body, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "forged", "not one this service issued" },
        { "garbage", "not one this service issued" },
        { "other-seed", "not played with its run token's seed" },
        { "too-fast", "issued 0 s ago" },
        { "too-old", "older than 120 minutes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnUploadItsTokenCannotVouchForIsRefusedAndNotRanked(string kind, string reason)
    {
        await using var host = await LeaderboardTestHost.StartAsync(WithKey);
        var run = runs.Short;
        var seed = run.Recording.Seed;
        // "forged" has the right seed under a wrong key, and "garbage" has the right number of
        // fields but no valid content. "other-seed" flips the seed's lowest bit, so the token
        // itself passes and only the match with the recording fails. "too-fast" and "too-old" both
        // get a good token and differ in the clock alone.
        var token = kind switch
        {
            "forged" => host.Token(seed, key: "someone-elses-key-0000"),
            "garbage" => "12.34.nonce.AAAA",
            "other-seed" => host.Token(seed ^ 1),
            _ => host.Token(seed),
        };
        // 121 minutes is just past the 120-minute limit. "too-fast" leaves the clock at the moment
        // of issue, hence the 0 s in its reason. The other kinds play the run out, so that age
        // cannot be what refuses them.
        if (kind == "too-old") host.Clock.Advance(TimeSpan.FromMinutes(121));
        else if (kind != "too-fast") host.PlayOut(run);

        var (status, body) = await host.UploadAsync(run.Bytes, "Ann", run.Score, token);

        Assert.Equal(403, status);
        Assert.Contains(reason, body, StringComparison.Ordinal);
        Assert.Empty(await host.RowsAsync());
    }

    [Fact]
    public async Task ARunJustInsideTheToleranceIsTaken()
    {
        await using var host = await LeaderboardTestHost.StartAsync(WithKey);
        var run = runs.Short;
        var token = host.Token(run.Recording.Seed);
        // Default tolerance: 5 s of game time more than the wall time since the token.
        host.Clock.Advance(TimeSpan.FromSeconds(run.Recording.Result.DeathStep * 0.02 - 4.5));

        // A step is 0.02 s, so a run that dies at step 3000 has 60 s of game time. The clock was
        // moved 55.5 s, which leaves the run 4.5 s ahead and inside the 5 s allowed.
        Assert.Equal($"verified {run.Score}", await host.UploadAndWaitAsync(run.Bytes, "Ann", run.Score, token));
    }

    [Fact]
    public async Task IssuedTokensCarryAFreshSeedOrTodaysDailySeedAndDate()
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        var plain = await TokenAsync(host, "");
        var again = await TokenAsync(host, "");
        var daily = await TokenAsync(host, "?daily=1");

        // A plain token has four fields; a daily one has a fifth, the date, put in at index 3
        // before the last field.
        Assert.Equal(4, plain.Split('.').Length);
        Assert.NotEqual(plain, again);
        // Today is taken from the host's clock and not the machine's, because that is the clock
        // the service issues by.
        var today = DateOnly.FromDateTime(host.Clock.Now.UtcDateTime);
        var fields = daily.Split('.');
        Assert.Equal(5, fields.Length);
        Assert.Equal(DailySeed.For(today).ToString(CultureInfo.InvariantCulture), fields[0]);
        Assert.Equal(host.Clock.Now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), fields[1]);
        // The literal is the day the host's clock starts on, as this test never advances it; a
        // change to that start has to be made here too.
        Assert.Equal("2026-03-01", fields[3]);
    }

    [Fact]
    public async Task AnIssuedTokenChecksAgainstTheKeyTheStoreKept()
    {
        // No key setting: the service makes one and keeps it, and its own tokens check against it.
        await using var host = await LeaderboardTestHost.StartAsync();
        var token = await TokenAsync(host, "");

        var (status, body) = await host.UploadAsync(runs.Short.Bytes, "Ann", 0, token);

        // The refusal names the seed and not a token the service did not issue, which shows that
        // the token passed the key check and failed only at the later comparison with the
        // recording.
        Assert.Equal(403, status);
        Assert.Contains("not played with its run token's seed", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task RefusingUnverifiedRunsShutsTheOldEndpointAndOfflineRunsButTakesTokens()
    {
        // Copies WithKey before adding the setting, since the other tests share that dictionary.
        var settings = new Dictionary<string, string?>(WithKey) { ["RefuseUnverified"] = "true" };
        await using var host = await LeaderboardTestHost.StartAsync(settings);
        var run = runs.Short;

        using var old = await host.AddAsync("Ann", 100);
        // No token is passed here, which is what makes the run an offline one; the same bytes are
        // taken below once a token comes with them.
        var (offline, reason) = await host.UploadAsync(run.Bytes, "Ann", run.Score);
        var token = host.Token(run.Recording.Seed);
        host.PlayOut(run);
        var verdict = await host.UploadAndWaitAsync(run.Bytes, "Bob", run.Score, token);

        Assert.Equal(403, (int)old.StatusCode);
        Assert.Contains("only verified runs", await old.Content.ReadAsStringAsync(Ct), StringComparison.Ordinal);
        Assert.Equal(403, offline);
        Assert.Contains("run token", reason, StringComparison.Ordinal);
        Assert.Equal($"verified {run.Score}", verdict);
        Assert.Equal([$"Bob|{run.Score}"], await host.NamesAndScoresAsync());
    }

    [Fact]
    public async Task TheOldEndpointsRowsStayUnverifiedAndTheTableKeepsItsFormat()
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        await host.AddOkAsync("Ann", 2147483647);

        var row = Assert.Single(await host.RowsAsync());

        Assert.Equal(3, row.Length);
        Assert.Equal(["Ann", "2147483647"], row[..2]);
        Assert.DoesNotContain("class=\"verified\"", await host.Client.GetStringAsync(host.BoardPageUrl(), Ct), StringComparison.Ordinal);
    }

    [Fact]
    public async Task NeitherTheKeyNorATokenNorAMistypedCodeReachesTheLog()
    {
        var logs = new CapturingLoggerProvider();
        const string OldCode = "old-write-code-4417";
        string token;
        // The host is disposed at the end of this block, before the entries are read, so whatever
        // it logs while stopping is searched as well.
        await using (var host = await LeaderboardTestHost.StartAsync(WithKey, logging: l => l.SetMinimumLevel(LogLevel.Trace).AddProvider(logs)))
        {
            token = await TokenAsync(host, "");
            var run = runs.Short;
            host.PlayOut(run);
            Assert.Equal(403, (await host.UploadAsync(run.Bytes, "Ann", 1, token)).Status);
            using var wrong = await host.Client.PostAsync($"{host.Server}runs/{OldCode}/token", null, Ct);
            Assert.Equal(403, (int)wrong.StatusCode);
        }

        var entries = logs.Entries.ToArray();
        // Shows that the request log was captured and the code in the path masked. Without it, the
        // searches below would also pass on an empty log.
        Assert.Contains(entries, e => e.Category == RequestLogMiddleware.Category && e.Message.Contains("/runs/***/token", StringComparison.Ordinal));
        // The token's last field is searched for by itself too, as an entry could hold that part
        // without the whole token.
        foreach (var secret in new[] { RunClient.TokenKey, token, token.Split('.')[^1], OldCode, LeaderboardTestHost.WriteCode })
        {
            Assert.DoesNotContain(entries, e => e.AllText.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }
    }

    /// <summary>
    /// Gets a token from the service with the write code; query is appended as it stands, so it is
    /// either empty or starts with a question mark. The answer must be exactly two lines, the seed
    /// and then the token, and the token may use only characters that need no escaping in a URL.
    /// </summary>
    private static async Task<string> TokenAsync(LeaderboardTestHost host, string query)
    {
        using var response = await host.Client.PostAsync($"{host.Server}runs/{LeaderboardTestHost.WriteCode}/token{query}", null, Ct);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        var lines = (await response.Content.ReadAsStringAsync(Ct)).Split('\n');
        Assert.Equal(2, lines.Length);
        var token = lines[1];
        Assert.Matches("^[A-Za-z0-9._-]+$", token);
        // The seed line is the seed the token vouches for, which the game lays its next scene with.
        Assert.Equal(token.Split('.')[0], lines[0]);
        return token;
    }
}
