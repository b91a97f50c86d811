using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>
/// A Redis Stream read through one consumer group: every instance reads a share, a job stays in the group's pending list
/// until its result is stored, and an entry left idle by a dead instance is taken over by a live one.
/// </summary>
/// <remarks>
/// Entries are read one at a time, so nothing waits in one consumer's pending list while it verifies another job: the
/// idle time of a pending entry is then the time its verification has taken. An entry delivered more than
/// <see cref="RedisQueueOptions.MaxDeliveries"/> times is taken to kill its verifier and is moved to the dead letters with
/// an error line instead of being handed out again; its run stays pending.
/// </remarks>
public sealed class RedisVerificationQueue : IVerificationQueue, IAsyncDisposable
{
    private const string AcknowledgeScript = """
        redis.call('XACK', KEYS[1], ARGV[1], ARGV[2])
        return redis.call('XDEL', KEYS[1], ARGV[2])
        """;

    private readonly IConnectionMultiplexer _connection;
    private readonly VerificationStreamKeys _keys;
    private readonly RedisQueueOptions _options;
    private readonly ILogger _logger;
    private readonly WakeSignal _wake = new();
    private readonly Action<RedisChannel, RedisValue> _onWake;
    private int _subscribed;
    private int _groupReady;
    private int _failing;

    public RedisVerificationQueue(IConnectionMultiplexer connection, string keyPrefix, RedisQueueOptions options, ILogger<RedisVerificationQueue> logger)
    {
        _connection = connection;
        _keys = new VerificationStreamKeys(keyPrefix);
        _options = options;
        _logger = logger;
        _onWake = (_, _) => _wake.Pulse();
    }

    /// <summary>This process's consumer name in the group.</summary>
    public string Consumer { get; } = ConsumerName.ForThisProcess();

    public VerificationStreamKeys Keys => _keys;

    private IDatabase Database => _connection.GetDatabase();

    public async ValueTask EnqueueAsync(VerificationJob job, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(job);
        await Database.StreamAddAsync(_keys.Stream, JobFields.From(job)).WaitAsync(cancellationToken);

        // Only a wake-up: a reader that misses it finds the entry at its next poll.
        _ = Database.PublishAsync(_keys.Wake, "", CommandFlags.FireAndForget);
    }

    public async IAsyncEnumerable<QueuedVerification> ReadAsync([EnumeratorCancellation] CancellationToken cancellationToken)
    {
        QueueLog.Reading(_logger, Consumer, _keys.Stream.ToString(), VerificationStreamKeys.Group);
        var nextClaim = DateTime.UtcNow;
        var nextForget = DateTime.UtcNow;
        while (!cancellationToken.IsCancellationRequested)
        {
            var ticket = _wake.Ticket;
            var step = await NextAsync(DateTime.UtcNow >= nextClaim, cancellationToken);
            if (step.Job is not null)
            {
                yield return step.Job;
                continue;
            }

            if (step.ClaimsExhausted)
            {
                nextClaim = DateTime.UtcNow + ClaimInterval;
            }

            if (!step.Failed && DateTime.UtcNow >= nextForget)
            {
                nextForget = DateTime.UtcNow + ForgetInterval;
                await ForgetIdleConsumersAsync();
            }

            if (!step.ReadSomething)
            {
                await WaitAsync(step.Failed ? _options.RetryAfterFailure : _options.IdlePoll, ticket, cancellationToken);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Volatile.Read(ref _subscribed) == 1)
        {
            // Only this queue's handler: other queues may share the connection and the channel.
            await _connection.GetSubscriber().UnsubscribeAsync(_keys.Wake, _onWake);
        }
    }

    // Claiming more often than the idle time cannot find more, only sooner; half of it bounds the extra wait.
    private TimeSpan ClaimInterval => _options.ClaimIdle / 2;

    private async Task<Step> NextAsync(bool claimDue, CancellationToken cancellationToken)
    {
        try
        {
            await EnsureReadyAsync();
            var step = claimDue ? await ClaimAsync() : Step.NoClaim;
            if (step.Job is null && !step.ReadSomething)
            {
                var read = await ReadNewAsync();
                step = step with { Job = read.Job, ReadSomething = read.ReadSomething };
            }

            if (Interlocked.Exchange(ref _failing, 0) == 1)
            {
                QueueLog.Recovered(_logger);
            }

            return step;
        }
        // Whatever went wrong, the reader lives on: a worker whose reads threw would stop verifying for good.
        catch (Exception e) when (!cancellationToken.IsCancellationRequested)
        {
            if (e is RedisServerException server && server.Message.Contains("NOGROUP", StringComparison.Ordinal))
            {
                // The stream was deleted under us: make it and the group again at once.
                Volatile.Write(ref _groupReady, 0);
                return Step.NoClaim with { ReadSomething = true };
            }

            if (Interlocked.Exchange(ref _failing, 1) == 0)
            {
                QueueLog.Unavailable(_logger, e.GetType().Name, _options.RetryAfterFailure.TotalSeconds);
            }

            return new Step(null, ReadSomething: false, ClaimsExhausted: false, Failed: true);
        }
    }

    private TimeSpan ForgetInterval => TimeSpan.FromTicks(Math.Min(TimeSpan.FromMinutes(1).Ticks, _options.ForgetConsumersAfter.Ticks / 2));

    // Tidying only: a failure here waits for the next round.
    private async Task ForgetIdleConsumersAsync()
    {
        try
        {
            if (await ForgetScript.RunAsync(Database, _keys, Consumer, _options.ForgetConsumersAfter) is var removed and > 0)
            {
                QueueLog.Forgot(_logger, removed, _options.ForgetConsumersAfter.TotalMinutes);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
        }
    }

    private async Task<Step> ClaimAsync()
    {
        var claim = await ClaimScript.RunAsync(Database, _keys, Consumer, _options.ClaimIdle, _options.MaxDeliveries, _options.DeadLetterCap);
        switch (claim.Outcome)
        {
            case ClaimScript.Outcome.Claimed:
                var claimed = Deliver(claim.EntryId, claim.Fields);
                if (claimed is not null)
                {
                    QueueLog.Claimed(_logger, claimed.Job.Id, claim.EntryId.ToString(), claim.Deliveries);
                }

                return Step.NoClaim with { Job = claimed, ReadSomething = true };
            case ClaimScript.Outcome.DeadLettered:
                QueueLog.DeadLettered(_logger, JobFields.IdOf(claim.Fields), claim.EntryId.ToString(), claim.Deliveries, _keys.DeadLetters.ToString());
                return Step.NoClaim with { ReadSomething = true };
            default:
                return Step.NoClaim with { ClaimsExhausted = true };
        }
    }

    private async Task<(QueuedVerification? Job, bool ReadSomething)> ReadNewAsync()
    {
        var entries = await Database.StreamReadGroupAsync(_keys.Stream, VerificationStreamKeys.Group, Consumer, StreamPosition.NewMessages, count: 1);
        if (entries.Length == 0)
        {
            return (null, false);
        }

        return (Deliver(entries[0].Id, entries[0].Values), true);
    }

    private RedisQueuedVerification? Deliver(RedisValue entryId, NameValueEntry[] fields)
    {
        if (JobFields.ToJob(fields) is { } job)
        {
            return new RedisQueuedVerification(job, entryId, AcknowledgeAsync);
        }

        QueueLog.Unreadable(_logger, entryId.ToString(), _keys.DeadLetters.ToString());
        var bury = Database.CreateTransaction();
        _ = bury.StreamAddAsync(_keys.DeadLetters, [new("entry", entryId), .. fields], maxLength: _options.DeadLetterCap, useApproximateMaxLength: true);
        _ = bury.StreamAcknowledgeAsync(_keys.Stream, VerificationStreamKeys.Group, entryId);
        _ = bury.StreamDeleteAsync(_keys.Stream, [entryId]);
        _ = bury.ExecuteAsync(CommandFlags.FireAndForget);
        return null;
    }

    private async ValueTask AcknowledgeAsync(RedisValue entryId, CancellationToken cancellationToken) =>
        await Database.ScriptEvaluateAsync(AcknowledgeScript, [_keys.Stream], [VerificationStreamKeys.Group, entryId]).WaitAsync(cancellationToken);

    private async Task EnsureReadyAsync()
    {
        if (Interlocked.CompareExchange(ref _subscribed, 1, 0) == 0)
        {
            try
            {
                await _connection.GetSubscriber().SubscribeAsync(_keys.Wake, _onWake);
            }
            catch
            {
                Volatile.Write(ref _subscribed, 0);
                throw;
            }
        }

        if (Volatile.Read(ref _groupReady) == 1)
        {
            return;
        }

        try
        {
            // From the stream's start, so jobs queued before the first reader ever came are read too.
            await Database.StreamCreateConsumerGroupAsync(_keys.Stream, VerificationStreamKeys.Group, StreamPosition.Beginning, createStream: true);
        }
        catch (RedisServerException e) when (e.Message.StartsWith("BUSYGROUP", StringComparison.Ordinal))
        {
            // Another instance made it first.
        }

        Volatile.Write(ref _groupReady, 1);
    }

    private static async Task WaitAsync(TimeSpan timeout, Task ticket, CancellationToken cancellationToken)
    {
        try
        {
            await ticket.WaitAsync(timeout, cancellationToken);
        }
        catch (TimeoutException)
        {
            // The poll: a wake-up can be missed while the subscription reconnects.
        }
    }

    private readonly record struct Step(QueuedVerification? Job, bool ReadSomething, bool ClaimsExhausted, bool Failed)
    {
        public static Step NoClaim => default;
    }
}
