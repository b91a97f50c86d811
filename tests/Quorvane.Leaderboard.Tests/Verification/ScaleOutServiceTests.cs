using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Quorvane.Leaderboard.Tests.Support;
using Quorvane.Leaderboard.Verification.Redis;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>
/// Two service processes on one Redis, each on a loopback port of its own, one killed with SIGKILL while it holds jobs.
/// Every upload is a real recording the game made, replayed by whichever instance takes it; a job the killed instance held
/// is taken over by the survivor once it has been idle for the claim time. Each run must end with one verdict and its
/// player on the board once, at the replayed score, and the stream must be empty.
/// </summary>
[Collection(RecordedRunsCollection.Name)]
public sealed partial class ScaleOutServiceTests(RedisServer redis, RecordedRuns runs)
{
    private const string ReadCode = "read-5d0c2e91ab";
    private const string WriteCode = "write-9a7be3f410";
    private const int FirstBurst = 60;
    private const int AfterTheKill = 20;

    [Fact]
    public async Task EveryUploadToTwoInstancesIsVerifiedExactlyOnceThoughOneIsKilledMidBurst()
    {
        await using var prefix = new ScopedPrefix(redis);
        using var survivor = await StartAsync(prefix);
        using var victim = await StartAsync(prefix);
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var uploads = new ConcurrentDictionary<string, int>();

        // A burst shared by both, all taken (202) before the kill, so every run id is known.
        await Task.WhenAll(Enumerable.Range(0, FirstBurst).Select(i => UploadAsync(client, i % 2 == 0 ? survivor : victim, i, uploads)));
        var victimConsumer = ConsumerOf(victim);
        await EventuallyAsync(async () => await PendingOfAsync(prefix, victimConsumer) > 0, TimeSpan.FromSeconds(30));
        victim.Dispose();
        await Task.WhenAll(Enumerable.Range(FirstBurst, AfterTheKill).Select(i => UploadAsync(client, survivor, i, uploads)));

        var statuses = await Task.WhenAll(uploads.Keys.Select(id => VerdictAsync(client, survivor, id)));

        Assert.Equal(FirstBurst + AfterTheKill, uploads.Count);
        // No run token: the runs are replayed and ranked, but marked as played without one.
        Assert.Equal(uploads.Select(u => $"unverified {u.Value}").Order(), statuses.Order());
        var board = await BoardAsync(client, survivor);
        Assert.Equal(Enumerable.Range(0, FirstBurst + AfterTheKill).Select(i => $"P{i}|{Score(i)}").Order(), board.Order());
        var keys = new VerificationStreamKeys(prefix.Value, "main");
        Assert.Equal(0, await prefix.Database.StreamLengthAsync(keys.Stream));
        Assert.Equal(0, (await prefix.Database.StreamPendingAsync(keys.Stream, VerificationStreamKeys.Group)).PendingMessageCount);
        Assert.Contains("took over job", survivor.Output, StringComparison.Ordinal);
    }

    private int Score(int i) => runs.Short.Score;

    private async Task<ServiceProcess> StartAsync(ScopedPrefix prefix) => await ServiceProcess.StartAsync(
        [
            "--urls", $"http://127.0.0.1:{ServiceProcess.FreePort()}",
            $"--Leaderboard:ReadCode={ReadCode}", $"--Leaderboard:WriteCode={WriteCode}",
            "--Leaderboard:Store=Redis", $"--Leaderboard:RedisConnection={redis.Address}", $"--Leaderboard:RedisKeyPrefix={prefix.Value}",
            "--Leaderboard:MaxRows=1000", "--Leaderboard:UploadsPerWindow=100000",
            "--Leaderboard:ReplayBudgetSeconds=5", "--Leaderboard:VerifyClaimIdleSeconds=6", "--Leaderboard:VerificationWorkers=2",
        ]);

    private async Task UploadAsync(HttpClient client, ServiceProcess service, int i, ConcurrentDictionary<string, int> uploads)
    {
        using var body = new ByteArrayContent(runs.Short.Bytes);
        using var answer = await client.PostAsync(new Uri(service.BaseUrl, $"runs/{WriteCode}?name=P{i}&score={Score(i)}"), body);
        var id = await answer.Content.ReadAsStringAsync();
        Assert.True((int)answer.StatusCode == 202, $"upload {i}: {(int)answer.StatusCode} {id}");
        Assert.True(uploads.TryAdd(id, Score(i)), $"run id {id} given twice");
    }

    private static async Task<string> VerdictAsync(HttpClient client, ServiceProcess service, string id)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            var status = await client.GetStringAsync(new Uri(service.BaseUrl, $"runs/{ReadCode}/{id}"));
            if (status != "pending" || DateTime.UtcNow > until)
            {
                return status;
            }

            await Task.Delay(50);
        }
    }

    private static async Task<string[]> BoardAsync(HttpClient client, ServiceProcess service)
    {
        var text = await client.GetStringAsync(new Uri(service.BaseUrl, $"lb/{ReadCode}/pipe/"));
        return [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => string.Join('|', line.Split('|').Take(2)))];
    }

    private static string ConsumerOf(ServiceProcess service)
    {
        var match = ConsumerLine().Match(service.Output);
        Assert.True(match.Success, $"the instance never said its consumer name:\n{service.Output}");
        return match.Groups[1].Value;
    }

    private static async Task<long> PendingOfAsync(ScopedPrefix prefix, string consumer)
    {
        var summary = await prefix.Database.StreamPendingAsync(new VerificationStreamKeys(prefix.Value, "main").Stream, VerificationStreamKeys.Group);
        return summary.Consumers.Where(c => c.Name == consumer).Sum(c => (long)c.PendingMessageCount);
    }

    private static async Task EventuallyAsync(Func<Task<bool>> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < until, $"not reached within {limit.TotalSeconds} s");
            await Task.Delay(10);
        }
    }

    [GeneratedRegex(@"consumer (\S+) reads")]
    private static partial Regex ConsumerLine();
}
