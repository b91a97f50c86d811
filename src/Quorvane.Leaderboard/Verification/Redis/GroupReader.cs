/*
 * Fetches at most one stream entry per call and wraps it as a job that carries its own
 * acknowledgement. RedisVerificationQueue loops over NextAsync, once the group exists, and reads
 * the flags to look again, wait or put off the next claim. Taken-over and new entries both pass
 * through Deliver, which buries what JobFields cannot read.
 */
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>One look at the stream for one consumer: an entry taken over (when a claim is due), else a new one.</summary>
internal sealed class GroupReader(IConnectionMultiplexer connection, VerificationStreamKeys keys, string consumer, RedisQueueOptions options, ILogger logger)
{
    /// <summary>
    /// One script, because an entry acknowledged but not deleted would be delivered again if the
    /// group were made anew from the stream's start.
    /// </summary>
    private const string AcknowledgeScript = """
        redis.call('XACK', KEYS[1], ARGV[1], ARGV[2])
        return redis.call('XDEL', KEYS[1], ARGV[2])
        """;

    private IDatabase Database => connection.GetDatabase();

    /// <summary>What one look found.</summary>
    /// <param name="Job">A job to hand out, if any.</param>
    /// <param name="Busy">Something was there (a job, a dead letter made): look again at once.</param>
    /// <param name="ClaimsExhausted">Nothing was idle long enough to take over.</param>
    public readonly record struct Look(QueuedVerification? Job, bool Busy, bool ClaimsExhausted);

    public async Task<Look> NextAsync(bool claimDue)
    {
        var look = claimDue ? await ClaimAsync() : default;
        if (look.Job is not null || look.Busy)
        {
            return look;
        }

        var entries = await Database.StreamReadGroupAsync(keys.Stream, VerificationStreamKeys.Group, consumer, StreamPosition.NewMessages, count: 1);
        // Busy is set even when Deliver returns null, so an unreadable entry causes no wait; an
        // empty read passes on the claim's ClaimsExhausted.
        return entries.Length == 0 ? look : look with { Job = Deliver(entries[0].Id, entries[0].Values), Busy = true };
    }

    private async Task<Look> ClaimAsync()
    {
        var claim = await ClaimScript.RunAsync(Database, keys, consumer, options.ClaimIdle, options.MaxDeliveries, options.DeadLetterCap);
        switch (claim.Outcome)
        {
            case ClaimScript.Outcome.Claimed:
                var claimed = Deliver(claim.EntryId, claim.Fields);
                if (claimed is not null)
                {
                    QueueLog.Claimed(logger, claimed.Job.Id, claim.EntryId.ToString(), claim.Deliveries);
                }

                return new Look(claimed, Busy: true, ClaimsExhausted: false);
            // The count includes this delivery: with MaxDeliveries 3, the third is handed out and
            // the fourth lands here.
            case ClaimScript.Outcome.DeadLettered:
                QueueLog.DeadLettered(logger, JobFields.IdOf(claim.Fields), claim.EntryId.ToString(), claim.Deliveries, keys.DeadLetters.ToString());
                return new Look(null, Busy: true, ClaimsExhausted: false);
            default:
                return new Look(null, Busy: false, ClaimsExhausted: true);
        }
    }

    private RedisQueuedVerification? Deliver(RedisValue entryId, NameValueEntry[] fields)
    {
        if (JobFields.ToJob(fields) is { } job)
        {
            return new RedisQueuedVerification(job, entryId, AcknowledgeAsync);
        }

        QueueLog.Unreadable(logger, entryId.ToString(), keys.DeadLetters.ToString());
        // These calls only queue commands, and awaiting one before ExecuteAsync would hang. If the
        // transaction does not run, the entry stays pending for a later claim.
        var bury = Database.CreateTransaction();
        _ = bury.StreamAddAsync(keys.DeadLetters, [new("entry", entryId), .. fields], maxLength: options.DeadLetterCap, useApproximateMaxLength: true);
        _ = bury.StreamAcknowledgeAsync(keys.Stream, VerificationStreamKeys.Group, entryId);
        _ = bury.StreamDeleteAsync(keys.Stream, [entryId]);
        _ = bury.ExecuteAsync(CommandFlags.FireAndForget);
        return null;
    }

    /// <summary>
    /// Cancelling ends the wait only; a script already sent may still remove the entry.
    /// </summary>
    private async ValueTask AcknowledgeAsync(RedisValue entryId, CancellationToken cancellationToken) =>
        await Database.ScriptEvaluateAsync(AcknowledgeScript, [keys.Stream], [VerificationStreamKeys.Group, entryId]).WaitAsync(cancellationToken);
}
