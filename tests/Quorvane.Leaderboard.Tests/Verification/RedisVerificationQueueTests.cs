/*
 * Exercises RedisVerificationQueue against real Redis streams: jobs are enqueued, read as
 * deliveries and acknowledged, and the tests then inspect the stream, its consumer group and the
 * dead letters directly. Tests on the shared server work under their own ScopedPrefix, while the
 * outage test starts a private server that it can stop. A delivery stays pending until it is
 * acknowledged, and several tests hold one back on purpose to imitate a crashed consumer.
 * ReadAsync fetches a few deliveries without acknowledging them, ConsumeAsync runs a handler until
 * it is stopped, and EventuallyAsync polls for results that arrive in the background.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using QueueConsumer;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Tests.Support;
using Quorvane.Leaderboard.Verification;
using Quorvane.Leaderboard.Verification.Redis;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>The verification queue on the run's Redis: sharing, crashes, poison entries.</summary>
public sealed class RedisVerificationQueueTests(RedisServer redis)
{
    private static readonly DateTimeOffset Received = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task AJobComesOutAsItWentIn()
    {
        // Declared before the queue, so it is disposed after it and the queue never outlives its
        // prefix.
        await using var prefix = new ScopedPrefix(redis);
        await using var queue = NewQueue(prefix, TimeSpan.FromSeconds(30));
        // Chosen for what storage could blur: zero and 255 bytes, an empty recording, a null token
        // beside an empty one, and a time with milliseconds.
        VerificationJob[] jobs =
        [
            new("a1", [0, 1, 2, 255, 0], "Ann Lee", "tok|en", Received.AddMilliseconds(7)),
            new("b2", [], "Bob", null, Received),
            new("c3", [42], "Cy", "", Received),
        ];
        foreach (var job in jobs)
        {
            await queue.EnqueueAsync(job, TestContext.Current.CancellationToken);
        }

        var read = await ReadAsync(queue, jobs.Length);

        Assert.Equal(jobs.Length, read.Count);
        for (var i = 0; i < jobs.Length; i++)
        {
            var (expected, actual) = (jobs[i], read[i].Job);
            Assert.Equal((expected.Id, expected.Name, expected.Token, expected.Received), (actual.Id, actual.Name, actual.Token, actual.Received));
            Assert.Equal(expected.Recording, actual.Recording);
        }
    }

    [Fact]
    public async Task TwoConsumersShareABurstAndEachJobGoesToOneOfThem()
    {
        const int Jobs = 200;
        await using var prefix = new ScopedPrefix(redis);
        await using var first = NewQueue(prefix, TimeSpan.FromSeconds(30));
        await using var second = NewQueue(prefix, TimeSpan.FromSeconds(30));
        var deliveries = new ConcurrentQueue<(string Consumer, string Job)>();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        var consumers = new[] { first, second }.Select(queue => ConsumeAsync(queue, async delivery =>
        {
            deliveries.Enqueue((queue.Consumer, delivery.Job.Id));
            // Keeps a consumer busy for a moment, so that the other one gets a chance at the
            // burst.
            await Task.Delay(2);
            await delivery.AcknowledgeAsync(stop.Token);
        }, stop.Token)).ToArray();

        for (var i = 0; i < Jobs; i++)
        {
            await first.EnqueueAsync(Job(i), TestContext.Current.CancellationToken);
        }

        // The count alone is not enough, because a delivery is counted before it is acknowledged;
        // stopping then could cancel the last acknowledgements. The backlog is only queried once
        // the count is reached.
        await EventuallyAsync(() => deliveries.Count >= Jobs && BacklogAsync(prefix, first.Keys).Result == (0, 0), TimeSpan.FromSeconds(30));
        await stop.CancelAsync();
        await Task.WhenAll(consumers);

        // Comparing sorted lists, not sets, catches a job delivered twice as well as one that was
        // lost.
        Assert.Equal(Enumerable.Range(0, Jobs).Select(JobId).Order(), deliveries.Select(d => d.Job).Order());
        var shares = deliveries.GroupBy(d => d.Consumer).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(shares.Count == 2, $"one consumer took every job: {string.Join(", ", shares)}");
        Assert.Equal((0L, 0L), await BacklogAsync(prefix, first.Keys));
    }

    [Fact]
    public async Task AConsumerKilledMidJobHasItsJobTakenOverAndTheIdempotentLedgerStoresEveryJobOnce()
    {
        const int Jobs = 40;
        // Short, because the survivor can take over the dead child's job only after it has been
        // idle this long.
        var claimIdle = TimeSpan.FromSeconds(1);
        await using var prefix = new ScopedPrefix(redis);
        await using var survivor = NewQueue(prefix, claimIdle);
        var ledger = new JobLedger(prefix.Database, prefix.Value);
        for (var i = 0; i < Jobs; i++)
        {
            await survivor.EnqueueAsync(Job(i), TestContext.Current.CancellationToken);
        }

        // A separate process, so that killing it runs no disposal or acknowledgement, as in a real
        // crash. The 150 ms and the claim time are passed to it so that it can be caught in the
        // middle of a job.
        using var child = ConsumerProcess.Start(redis.Address, prefix.Value, TimeSpan.FromMilliseconds(150), claimIdle);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        var survivorTook = new ConcurrentQueue<string>();

        // The child verifies a few jobs alone, then dies holding one it has taken and not acknowledged.
        await EventuallyAsync(() => child.Acked.Count >= 3 && child.Took.Count > child.Acked.Count, TimeSpan.FromSeconds(60));
        child.Kill();
        // Read after the kill: whatever the child took but did not report as acknowledged is what
        // the survivor has to pick up.
        var lost = child.Took.Except(child.Acked).ToArray();
        var surviving = ConsumeAsync(survivor, async delivery =>
        {
            survivorTook.Enqueue(delivery.Job.Id);
            // Stored before it is acknowledged. A consumer dying between the two steps leaves the
            // job pending, so it is delivered again and the ledger has to absorb the repeat; the
            // other order could lose the result.
            await ledger.StoreAsync(delivery.Job.Id, survivor.Consumer);
            await delivery.AcknowledgeAsync(stop.Token);
        }, stop.Token);

        await EventuallyAsync(() => prefix.Database.HashLength(ledger.Results) == Jobs && BacklogAsync(prefix, survivor.Keys).Result == (0, 0), TimeSpan.FromSeconds(30));
        await stop.CancelAsync();
        await surviving;

        Assert.NotEmpty(lost);
        Assert.All(lost, id => Assert.Contains(id, survivorTook));
        // Holds the ids the ledger recorded as stored, so a job stored by both the child and the
        // survivor would appear twice here and break the comparison below.
        var stored = (await prefix.Database.ListRangeAsync(ledger.Stored)).Select(v => (string)v!).ToArray();
        Assert.Equal(Enumerable.Range(0, Jobs).Select(JobId).Order(), stored.Order());
        Assert.Equal((0L, 0L), await BacklogAsync(prefix, survivor.Keys));
    }

    [Fact]
    public async Task AJobDeliveredMoreThanTheLimitIsDeadLetteredWithALogLineAndNotHandedOutAgain()
    {
        // The waits below are twice this, 400 ms, so the entry is idle long enough for the next
        // consumer to claim it.
        var claimIdle = TimeSpan.FromMilliseconds(200);
        await using var prefix = new ScopedPrefix(redis);
        var log = new CapturingLoggerProvider();
        await using var first = NewQueue(prefix, claimIdle, maxDeliveries: 2, log);
        await using var second = NewQueue(prefix, claimIdle, maxDeliveries: 2, log);
        await using var third = NewQueue(prefix, claimIdle, maxDeliveries: 2, log);
        await first.EnqueueAsync(new VerificationJob("poison", [1, 2, 3], "Ann", "secret-token", Received), TestContext.Current.CancellationToken);

        // Two consumers in turn take the job and die with it (they never acknowledge): deliveries 1 and 2.
        Assert.Equal("poison", (await ReadAsync(first, 1))[0].Job.Id);
        await Task.Delay(claimIdle * 2, TestContext.Current.CancellationToken);
        Assert.Equal("poison", (await ReadAsync(second, 1))[0].Job.Id);
        await Task.Delay(claimIdle * 2, TestContext.Current.CancellationToken);
        // Gives the third consumer a good job to return. Its read also meets the poison entry for
        // the third time, over the limit of 2, so that entry must be set aside and job 1 handed
        // out.
        await third.EnqueueAsync(Job(1), TestContext.Current.CancellationToken);

        var handed = await ReadAsync(third, 1);
        await handed[0].AcknowledgeAsync(TestContext.Current.CancellationToken);
        // One second is five claim periods, time enough for the poison entry to come round again
        // if it were still pending.
        var afterwards = await ReadAsync(third, 1, TimeSpan.FromSeconds(1));

        Assert.Equal(JobId(1), handed[0].Job.Id);
        Assert.Empty(afterwards);
        var dead = await prefix.Database.StreamRangeAsync(third.Keys.DeadLetters);
        var buried = Assert.Single(dead);
        // The count includes the delivery that went over the limit: two reads by consumers plus
        // the third attempt.
        Assert.Equal(("poison", "3"), ((string?)buried["id"], (string?)buried["deliveries"]));
        Assert.Equal((0L, 0L), await BacklogAsync(prefix, third.Keys));
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("poison", line.Message, StringComparison.Ordinal);
        // The token was part of the buried job, and the log must not reveal it at any level.
        Assert.DoesNotContain(log.Entries, e => e.AllText.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnEntryThatIsNoJobIsDeadLetteredAndTheNextJobStillComes()
    {
        await using var prefix = new ScopedPrefix(redis);
        await using var queue = NewQueue(prefix, TimeSpan.FromSeconds(30));
        // Written straight to the stream, past EnqueueAsync, because that method only accepts a
        // complete job.
        await prefix.Database.StreamAddAsync(queue.Keys.Stream, [new("name", "no id, no recording")]);
        await queue.EnqueueAsync(Job(7), TestContext.Current.CancellationToken);

        var read = await ReadAsync(queue, 1);
        await read[0].AcknowledgeAsync(TestContext.Current.CancellationToken);

        Assert.Equal(JobId(7), read[0].Job.Id);
        Assert.Equal("no id, no recording", (string?)Assert.Single(await prefix.Database.StreamRangeAsync(queue.Keys.DeadLetters))["name"]);
        // Polled, not asserted at once, so the clearing of both entries may finish shortly after
        // the read returns.
        await EventuallyAsync(() => BacklogAsync(prefix, queue.Keys).Result == (0, 0), TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task ConsumersLongIdleWithNothingPendingAreRemovedAndOneHoldingAJobIsKept()
    {
        await using var prefix = new ScopedPrefix(redis);
        await using var gone = NewQueue(prefix, TimeSpan.FromSeconds(30));
        await using var holder = NewQueue(prefix, TimeSpan.FromSeconds(30));
        await gone.EnqueueAsync(Job(1), TestContext.Current.CancellationToken);
        await (await ReadAsync(gone, 1))[0].AcknowledgeAsync(TestContext.Current.CancellationToken);
        await holder.EnqueueAsync(Job(2), TestContext.Current.CancellationToken);
        // Read and deliberately not acknowledged, which leaves this consumer with one pending job.
        Assert.Single(await ReadAsync(holder, 1));
        var log = new CapturingLoggerProvider();
        // Consumers are forgotten after 300 ms here, while a pending job can be claimed only after
        // 30 seconds. The gap keeps the live reader from taking over the holder's job, which would
        // leave the holder with nothing pending.
        await using var live = new RedisVerificationQueue(prefix.Connection, prefix.Value, new RedisQueueOptions(TimeSpan.FromSeconds(30), 3, TimeSpan.FromMilliseconds(50)) { ForgetConsumersAfter = TimeSpan.FromMilliseconds(300) }, Logger(log));

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        var reading = ConsumeAsync(live, _ => Task.CompletedTask, stop.Token);
        await EventuallyAsync(() => ConsumersAsync(prefix, live.Keys).Result.All(c => c.Name != gone.Consumer), TimeSpan.FromSeconds(10));
        await stop.CancelAsync();
        await reading;

        var left = await ConsumersAsync(prefix, live.Keys);
        // Removing a consumer from a Redis group also drops its pending entries, so forgetting the
        // holder would lose job 2.
        Assert.Contains(left, c => c.Name == holder.Consumer && c.PendingMessageCount == 1);
        Assert.Contains(log.Entries, e => e.Message.Contains("removed 1 consumers", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AStreamDeletedUnderARunningReaderIsMadeAgainWithItsGroup()
    {
        await using var prefix = new ScopedPrefix(redis);
        await using var queue = NewQueue(prefix, TimeSpan.FromSeconds(30));
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        var delivered = new ConcurrentQueue<string>();
        var reading = ConsumeAsync(queue, async delivery =>
        {
            delivered.Enqueue(delivery.Job.Id);
            await delivery.AcknowledgeAsync(stop.Token);
        }, stop.Token);
        await queue.EnqueueAsync(Job(1), TestContext.Current.CancellationToken);
        // Makes sure the reader is already running on the existing stream and group before they
        // vanish.
        await EventuallyAsync(() => delivered.Contains(JobId(1)), TimeSpan.FromSeconds(10));

        // Deleting the key removes the consumer group too, since Redis keeps groups inside the
        // stream. The enqueue that follows brings back a stream at most, so job 2 arrives only if
        // the group is made again and covers entries added before it.
        await prefix.Database.KeyDeleteAsync(queue.Keys.Stream);
        await queue.EnqueueAsync(Job(2), TestContext.Current.CancellationToken);
        await EventuallyAsync(() => delivered.Contains(JobId(2)), TimeSpan.FromSeconds(10));
        await stop.CancelAsync();
        await reading;

        Assert.Equal([JobId(1), JobId(2)], delivered);
    }

    [Fact]
    public async Task WhileRedisIsStoppedTheReaderLogsAndWaitsAndEnqueueFailsThenBothWorkWhenItReturns()
    {
        // A server of its own, because stopping the shared one would break other tests.
        using var server = PrivateRedis.Start();
        await using var connection = await ConnectionMultiplexer.ConnectAsync(RedisLink.OptionsFor(server.Address));
        var log = new CapturingLoggerProvider();
        await using var queue = new RedisVerificationQueue(connection, "quorvane-queue-test:", new RedisQueueOptions(TimeSpan.FromSeconds(30), 3, TimeSpan.FromMilliseconds(50)) { RetryAfterFailure = TimeSpan.FromMilliseconds(200) }, Logger(log));
        await queue.EnqueueAsync(Job(1), TestContext.Current.CancellationToken);
        // Proves that the queue works before the outage, so later failures come from the stopped
        // server and not from the setup.
        var before = await ReadAsync(queue, 1);
        await before[0].AcknowledgeAsync(TestContext.Current.CancellationToken);

        server.Stop();
        await Assert.ThrowsAnyAsync<Exception>(async () => await queue.EnqueueAsync(Job(2), TestContext.Current.CancellationToken));
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        var delivered = new ConcurrentQueue<string>();
        // The reader is started while Redis is down and must survive until it returns; the test
        // never restarts it.
        var reading = ConsumeAsync(queue, async delivery =>
        {
            delivered.Enqueue(delivery.Job.Id);
            await delivery.AcknowledgeAsync(stop.Token);
        }, stop.Token);
        await EventuallyAsync(() => log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("reading from Redis failed", StringComparison.Ordinal)), TimeSpan.FromSeconds(15));

        server.Resume();
        // Retries until an enqueue succeeds, as the connection needs time to recover. Wait wraps a
        // failure in AggregateException, which counts as "not yet". An attempt could reach Redis
        // and still report failure, so the next check asks only that job 3 arrives, not that it
        // arrives once.
        await EventuallyAsync(() => { try { queue.EnqueueAsync(Job(3), CancellationToken.None).AsTask().Wait(); return true; } catch (AggregateException) { return false; } }, TimeSpan.FromSeconds(30));
        await EventuallyAsync(() => delivered.Contains(JobId(3)), TimeSpan.FromSeconds(15));
        await stop.CancelAsync();
        await reading;

        Assert.False(reading.IsFaulted);
        Assert.Contains(log.Entries, e => e.Message.Contains("works again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Padded to four digits so that ids have one length: 7 gives "job-0007".
    /// </summary>
    private static string JobId(int i) => $"job-{i:D4}";

    /// <summary>
    /// The fields derive from the number, so jobs differ from each other. The first byte is the
    /// number itself up to 255, which covers the numbers used here.
    /// </summary>
    private static VerificationJob Job(int i) => new(JobId(i), [(byte)i, 7, 7], $"Player{i}", $"t{i}", Received.AddSeconds(i));

    private static ILogger<RedisVerificationQueue> Logger(CapturingLoggerProvider? log) =>
        log is null ? NullLogger<RedisVerificationQueue>.Instance : new LoggerFactory([log]).CreateLogger<RedisVerificationQueue>();

    private static RedisVerificationQueue NewQueue(ScopedPrefix prefix, TimeSpan claimIdle, int maxDeliveries = 3, CapturingLoggerProvider? log = null) =>
        new(prefix.Connection, prefix.Value, new RedisQueueOptions(claimIdle, maxDeliveries, TimeSpan.FromMilliseconds(50)), Logger(log));

    private static async Task<StreamConsumerInfo[]> ConsumersAsync(ScopedPrefix prefix, VerificationStreamKeys keys) =>
        await prefix.Database.StreamConsumerInfoAsync(keys.Stream, VerificationStreamKeys.Group);

    /// <summary>Stream length and pending entries of the group.</summary>
    private static async Task<(long Length, long Pending)> BacklogAsync(ScopedPrefix prefix, VerificationStreamKeys keys)
    {
        var length = await prefix.Database.StreamLengthAsync(keys.Stream);
        var pending = await prefix.Database.StreamPendingAsync(keys.Stream, VerificationStreamKeys.Group);
        return (length, pending.PendingMessageCount);
    }

    /// <summary>Up to <paramref name="count"/> deliveries, unacknowledged, read within the time given.</summary>
    private static async Task<List<QueuedVerification>> ReadAsync(RedisVerificationQueue queue, int count, TimeSpan? within = null)
    {
        var read = new List<QueuedVerification>();
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        limit.CancelAfter(within ?? TimeSpan.FromSeconds(10));
        try
        {
            await foreach (var delivery in queue.ReadAsync(limit.Token))
            {
                read.Add(delivery);
                // Stops before asking for another delivery, which would otherwise become pending
                // for this consumer without the test seeing it.
                if (read.Count == count)
                {
                    break;
                }
            }
        }
        catch (OperationCanceledException) when (!TestContext.Current.CancellationToken.IsCancellationRequested)
        {
        }

        return read;
    }

    /// <summary>
    /// Ends quietly once stop is cancelled, even if that interrupts an acknowledgement inside the
    /// handler. Other exceptions stay in the returned task and surface when the test awaits it.
    /// </summary>
    private static async Task ConsumeAsync(RedisVerificationQueue queue, Func<QueuedVerification, Task> handle, CancellationToken stop)
    {
        try
        {
            await foreach (var delivery in queue.ReadAsync(stop))
            {
                await handle(delivery);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    /// <summary>
    /// The condition is synchronous, which is why callers block on Result inside it. It is checked
    /// before the deadline, so a condition that already holds passes even with no time left.
    /// </summary>
    private static async Task EventuallyAsync(Func<bool> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"not reached within {limit.TotalSeconds} s");
            await Task.Delay(20, TestContext.Current.CancellationToken);
        }
    }
}
