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
    private readonly IConnectionMultiplexer _connection;
    private readonly RedisQueueOptions _options;
    private readonly ILogger _logger;
    private readonly GroupReader _reader;
    private readonly WakeSignal _wake = new();
    private readonly Action<RedisChannel, RedisValue> _onWake;
    private int _subscribed;
    private int _groupReady;
    private int _failing;

    public RedisVerificationQueue(IConnectionMultiplexer connection, string keyPrefix, RedisQueueOptions options, ILogger<RedisVerificationQueue> logger, string board = "main")
    {
        _connection = connection;
        Keys = new VerificationStreamKeys(keyPrefix, board);
        _options = options;
        _logger = logger;
        _reader = new GroupReader(connection, Keys, Consumer, options, logger);
        _onWake = (_, _) => _wake.Pulse();
    }

    /// <summary>This process's consumer name in the group.</summary>
    public string Consumer { get; } = ConsumerName.ForThisProcess();

    public VerificationStreamKeys Keys { get; }

    private IDatabase Database => _connection.GetDatabase();

    // Claiming more often than the idle time cannot find more, only sooner; half of it bounds the extra wait.
    private TimeSpan ClaimInterval => _options.ClaimIdle / 2;

    private TimeSpan ForgetInterval => TimeSpan.FromTicks(Math.Min(TimeSpan.FromMinutes(1).Ticks, _options.ForgetConsumersAfter.Ticks / 2));

    public async ValueTask EnqueueAsync(VerificationJob job, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(job);
        await Database.StreamAddAsync(Keys.Stream, JobFields.From(job)).WaitAsync(cancellationToken);

        // Only a wake-up: a reader that misses it finds the entry at its next poll.
        _ = Database.PublishAsync(Keys.Wake, "", CommandFlags.FireAndForget);
    }

    public async IAsyncEnumerable<QueuedVerification> ReadAsync([EnumeratorCancellation] CancellationToken cancellationToken)
    {
        QueueLog.Reading(_logger, Consumer, Keys.Stream.ToString(), VerificationStreamKeys.Group);
        var nextClaim = DateTime.UtcNow;
        var nextForget = DateTime.UtcNow;
        while (!cancellationToken.IsCancellationRequested)
        {
            var ticket = _wake.Ticket;
            var (look, failed) = await LookAsync(DateTime.UtcNow >= nextClaim, cancellationToken);
            if (look.Job is not null)
            {
                yield return look.Job;
                continue;
            }

            if (look.ClaimsExhausted)
            {
                nextClaim = DateTime.UtcNow + ClaimInterval;
            }

            if (!failed && DateTime.UtcNow >= nextForget)
            {
                nextForget = DateTime.UtcNow + ForgetInterval;
                await ForgetIdleConsumersAsync();
            }

            if (!look.Busy)
            {
                await WaitAsync(failed ? _options.RetryAfterFailure : _options.IdlePoll, ticket, cancellationToken);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Volatile.Read(ref _subscribed) == 1)
        {
            // Only this queue's handler: other queues may share the connection and the channel.
            await _connection.GetSubscriber().UnsubscribeAsync(Keys.Wake, _onWake);
        }
    }

    private async Task<(GroupReader.Look Look, bool Failed)> LookAsync(bool claimDue, CancellationToken cancellationToken)
    {
        try
        {
            await EnsureReadyAsync();
            var look = await _reader.NextAsync(claimDue);
            if (Interlocked.Exchange(ref _failing, 0) == 1)
            {
                QueueLog.Recovered(_logger);
            }

            return (look, false);
        }
        // Whatever went wrong, the reader lives on: a worker whose reads threw would stop verifying for good.
        catch (Exception e) when (!cancellationToken.IsCancellationRequested)
        {
            if (e is RedisServerException server && server.Message.Contains("NOGROUP", StringComparison.Ordinal))
            {
                // The stream was deleted under us: make it and the group again at once.
                Volatile.Write(ref _groupReady, 0);
                return (new GroupReader.Look(null, Busy: true, ClaimsExhausted: false), false);
            }

            if (Interlocked.Exchange(ref _failing, 1) == 0)
            {
                QueueLog.Unavailable(_logger, e.GetType().Name, _options.RetryAfterFailure.TotalSeconds);
            }

            return (default, true);
        }
    }

    private async Task EnsureReadyAsync()
    {
        if (Interlocked.CompareExchange(ref _subscribed, 1, 0) == 0)
        {
            try
            {
                await _connection.GetSubscriber().SubscribeAsync(Keys.Wake, _onWake);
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
            await Database.StreamCreateConsumerGroupAsync(Keys.Stream, VerificationStreamKeys.Group, StreamPosition.Beginning, createStream: true);
        }
        catch (RedisServerException e) when (e.Message.StartsWith("BUSYGROUP", StringComparison.Ordinal))
        {
            // Another instance made it first.
        }

        Volatile.Write(ref _groupReady, 1);
    }

    // Tidying only: a failure here waits for the next round.
    private async Task ForgetIdleConsumersAsync()
    {
        try
        {
            if (await ForgetScript.RunAsync(Database, Keys, Consumer, _options.ForgetConsumersAfter) is var removed and > 0)
            {
                QueueLog.Forgot(_logger, removed, _options.ForgetConsumersAfter.TotalMinutes);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
        }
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
}
