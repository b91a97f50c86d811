/*
 * Declares the log messages of GroupReader and RedisVerificationQueue; the logging source
 * generator writes each body, matching placeholders to parameters by name, so the two must be
 * renamed together.
 */
using Microsoft.Extensions.Logging;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>The queue's log lines. Job ids only: a job's token and recording never reach the log.</summary>
internal static partial class QueueLog
{
    /// <summary>
    /// Written once per ReadAsync enumeration, so two workers in one process give two lines with
    /// the same consumer name.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Verification queue: consumer {Consumer} reads {Stream} in group {Group}")]
    public static partial void Reading(ILogger logger, string consumer, string stream, string group);

    [LoggerMessage(Level = LogLevel.Information, Message = "Verification queue: took over job {JobId} (entry {EntryId}, delivery {Deliveries}) from a consumer idle too long")]
    public static partial void Claimed(ILogger logger, string jobId, string entryId, long deliveries);

    /// <summary>
    /// The job id reads "(none)" when the entry has no id field; the run's status stays pending.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Verification queue: job {JobId} (entry {EntryId}) was delivered {Deliveries} times without being acknowledged; moved to {DeadLetters} and not verified")]
    public static partial void DeadLettered(ILogger logger, string jobId, string entryId, long deliveries, string deadLetters);

    [LoggerMessage(Level = LogLevel.Error, Message = "Verification queue: entry {EntryId} is not a job; moved to {DeadLetters}")]
    public static partial void Unreadable(ILogger logger, string entryId, string deadLetters);

    [LoggerMessage(Level = LogLevel.Information, Message = "Verification queue: removed {Count} consumers idle over {Minutes} minutes with nothing pending (instances gone)")]
    public static partial void Forgot(ILogger logger, long count, double minutes);

    /// <summary>
    /// Logged only when reads go from working to failing, so a long outage gives one line, not one
    /// per retry; the reason is the exception's type name.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Verification queue: reading from Redis failed ({Reason}); trying again every {RetrySeconds} s")]
    public static partial void Unavailable(ILogger logger, string reason, double retrySeconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Verification queue: reading from Redis works again")]
    public static partial void Recovered(ILogger logger);
}
