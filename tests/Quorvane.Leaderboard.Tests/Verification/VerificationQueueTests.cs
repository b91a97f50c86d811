/*
 * Tests the queue by itself through ChannelVerificationQueue and then from outside, through a host
 * with room for one waiting run. A job stays the reader's until it is acknowledged; otherwise it
 * is handed out again, up to MaxDeliveries times in all. A full queue throws instead of waiting,
 * and the upload endpoint answers that state with a 503.
 */
using Quorvane.Leaderboard.Tests.Support;
using Quorvane.Leaderboard.Verification;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>The in-process queue: what a worker does not acknowledge comes back, a bounded number of times, and a full queue refuses at once.</summary>
[Collection(RecordedRunsCollection.Name)]
public sealed class VerificationQueueTests(RecordedRuns runs)
{
    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    /// <summary>
    /// Only the id matters here: nothing in these queue tests replays the job, so the other values
    /// are fillers.
    /// </summary>
    private static VerificationJob Job(string id) => new(id, [1], "Ann", null, DateTimeOffset.UnixEpoch);

    [Fact]
    public async Task AJobNotAcknowledgedIsDeliveredAgainUpToTheLimitAndAnAcknowledgedOneIsNot()
    {
        var queue = new ChannelVerificationQueue(16);
        await queue.EnqueueAsync(Job("failing"), Ct);
        await queue.EnqueueAsync(Job("fine"), Ct);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(Ct);
        var seen = new List<string>();

        try
        {
            await foreach (var delivered in queue.ReadAsync(stop.Token))
            {
                seen.Add(delivered.Job.Id);
                if (delivered.Job.Id == "fine") await delivered.AcknowledgeAsync(Ct);
                // The reader does not end by itself, so the test has to stop it. "failing" comes
                // three times and "fine" once, which makes four; the 200 ms after that leave time
                // for a delivery too many to show up in the list.
                if (seen.Count == 1 + ChannelVerificationQueue.MaxDeliveries) stop.CancelAfter(TimeSpan.FromMilliseconds(200));
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }

        Assert.Equal(["failing", "fine", "failing", "failing"], seen);
    }

    [Fact]
    public async Task AFullQueueRefusesAtOnce()
    {
        var queue = new ChannelVerificationQueue(1);
        await queue.EnqueueAsync(Job("a"), Ct);

        // Nothing reads this queue, so its one place stays taken by "a".
        await Assert.ThrowsAsync<VerificationQueueFullException>(async () => await queue.EnqueueAsync(Job("b"), Ct));
    }

    [Fact]
    public async Task AnUploadBeyondTheQueuesRoomGets503WithAReasonAndTheOthersAreVerified()
    {
        // One worker and one waiting place, with the long recording keeping the worker busy,
        // cannot hold six quick uploads. How many are turned away depends on timing, so the test
        // asks only for at least one.
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["MaxQueuedRuns"] = "1", ["VerificationWorkers"] = "1" });
        var answers = new List<(int Status, string Body)>();
        for (var i = 0; i < 6; i++) answers.Add(await host.UploadAsync(runs.Long.Bytes, $"P{i}", 1));

        var busy = answers.Where(a => a.Status == 503).ToArray();
        Assert.NotEmpty(busy);
        Assert.All(busy, a => Assert.Contains("Too many runs are waiting", a.Body, StringComparison.Ordinal));
        Assert.All(answers, a => Assert.True(a.Status is 202 or 503, $"{a.Status} {a.Body}"));
        foreach (var (_, id) in answers.Where(a => a.Status == 202))
        {
            Assert.StartsWith("unverified ", await host.VerdictAsync(id));
        }
    }
}
