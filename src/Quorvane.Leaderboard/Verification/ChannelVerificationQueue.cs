using System.Runtime.CompilerServices;
using System.Threading.Channels;

namespace Quorvane.Leaderboard.Verification;

/// <summary>
/// The queue of one process (with SQLite): a channel that every worker reads from. Jobs live in memory only: a job
/// still queued when the process stops keeps its "pending" status and is not verified.
/// </summary>
internal sealed class ChannelVerificationQueue : IVerificationQueue
{
    private readonly Channel<VerificationJob> _jobs = Channel.CreateUnbounded<VerificationJob>(new UnboundedChannelOptions { SingleReader = false });

    public ValueTask EnqueueAsync(VerificationJob job, CancellationToken cancellationToken) => _jobs.Writer.WriteAsync(job, cancellationToken);

    public async IAsyncEnumerable<QueuedVerification> ReadAsync([EnumeratorCancellation] CancellationToken cancellationToken)
    {
        while (await _jobs.Reader.WaitToReadAsync(cancellationToken))
        {
            while (_jobs.Reader.TryRead(out var job))
            {
                yield return new Delivered(job);
            }
        }
    }

    // Nothing to acknowledge in memory: a job read is gone from the channel.
    private sealed class Delivered(VerificationJob job) : QueuedVerification
    {
        public override VerificationJob Job { get; } = job;

        public override ValueTask AcknowledgeAsync(CancellationToken cancellationToken) => ValueTask.CompletedTask;
    }
}
