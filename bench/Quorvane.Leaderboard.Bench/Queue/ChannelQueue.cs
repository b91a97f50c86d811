/*
 * Hands each job to exactly one of the loops reading the queue and keeps it only in memory, so a
 * job taken by a reader that then stops is not delivered again.
 */
using System.Runtime.CompilerServices;
using System.Threading.Channels;
using Quorvane.Leaderboard.Verification;

namespace Quorvane.Leaderboard.Bench.Queue;

/// <summary>The in-process queue of a SQLite service, as the service builds it: an unbounded channel, nothing to acknowledge.</summary>
internal sealed class ChannelQueue : IVerificationQueue
{
    private readonly Channel<VerificationJob> _jobs = Channel.CreateUnbounded<VerificationJob>();

    public ValueTask EnqueueAsync(VerificationJob job, CancellationToken cancellationToken) => _jobs.Writer.WriteAsync(job, cancellationToken);

    public async IAsyncEnumerable<QueuedVerification> ReadAsync([EnumeratorCancellation] CancellationToken cancellationToken)
    {
        // Several readers can wake for the same job; those that lose the race see TryRead fail and
        // wait again. The writer is never completed, so a reading loop ends by cancellation.
        while (await _jobs.Reader.WaitToReadAsync(cancellationToken))
        {
            while (_jobs.Reader.TryRead(out var job))
            {
                yield return new Delivered(job);
            }
        }
    }

    private sealed class Delivered(VerificationJob job) : QueuedVerification
    {
        public override VerificationJob Job => job;

        public override ValueTask AcknowledgeAsync(CancellationToken cancellationToken) => ValueTask.CompletedTask;
    }
}
