using System.Runtime.CompilerServices;
using System.Threading.Channels;

namespace Quorvane.Leaderboard.Verification;

/// <summary>
/// The queue of one process (with SQLite): a bounded channel that every worker reads from. A job a worker moves past
/// without acknowledging (its result could not be stored) is queued again, at most <see cref="MaxDeliveries"/> times in
/// all. Jobs live in memory only: a job still queued when the process stops keeps its "pending" status.
/// </summary>
internal sealed class ChannelVerificationQueue(int capacity) : IVerificationQueue
{
    /// <summary>Deliveries of one job before it is given up on.</summary>
    public const int MaxDeliveries = 3;

    private readonly Channel<(VerificationJob Job, int Deliveries)> _jobs =
        Channel.CreateBounded<(VerificationJob, int)>(new BoundedChannelOptions(capacity) { SingleReader = false, FullMode = BoundedChannelFullMode.Wait });

    /// <summary>Queues the job at once, or throws <see cref="VerificationQueueFullException"/>: an upload never waits for room.</summary>
    public ValueTask EnqueueAsync(VerificationJob job, CancellationToken cancellationToken) =>
        _jobs.Writer.TryWrite((job, 0)) ? ValueTask.CompletedTask : throw new VerificationQueueFullException();

    public async IAsyncEnumerable<QueuedVerification> ReadAsync([EnumeratorCancellation] CancellationToken cancellationToken)
    {
        while (await _jobs.Reader.WaitToReadAsync(cancellationToken))
        {
            while (_jobs.Reader.TryRead(out var queued))
            {
                var delivered = new Delivered(queued.Job);
                yield return delivered;
                // Redelivery may wait for room: the queue is full of work the workers will take.
                if (!delivered.Acknowledged && queued.Deliveries + 1 < MaxDeliveries)
                    await _jobs.Writer.WriteAsync((queued.Job, queued.Deliveries + 1), cancellationToken);
            }
        }
    }

    private sealed class Delivered(VerificationJob job) : QueuedVerification
    {
        public bool Acknowledged { get; private set; }

        public override VerificationJob Job { get; } = job;

        public override ValueTask AcknowledgeAsync(CancellationToken cancellationToken)
        {
            Acknowledged = true;
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>The queue has no room: the service is too busy to take another run now.</summary>
internal sealed class VerificationQueueFullException() : InvalidOperationException("The verification queue is full.");
