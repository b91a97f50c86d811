using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Metrics;
using Quorvane.Verification;

namespace Quorvane.Leaderboard.Verification;

/// <summary>
/// The threads that replay queued uploads, each with a verifier of its own (a load context with its own copy of the
/// game, made once and reused). A replay is seconds of CPU at most, so each worker is a thread of its own rather than a
/// thread-pool task: the pool stays free for requests however many replays run.
/// </summary>
internal sealed partial class VerificationWorkers(
    IVerificationQueue queue,
    RunResults results,
    VerificationLimits limits,
    LeaderboardSettings settings,
    LeaderboardMetrics metrics,
    ILogger<VerificationWorkers> logger) : IHostedService
{
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<Thread> _threads = [];

    public int Count => settings.VerificationWorkers > 0 ? settings.VerificationWorkers : Environment.ProcessorCount;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        for (var i = 0; i < Count; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = $"quorvane-verifier-{i}" };
            _threads.Add(thread);
            thread.Start();
        }

        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _stopping.Cancel();
        // A replay under way ends within its time budget; the host's own stop timeout bounds the wait beyond that.
        foreach (var thread in _threads) thread.Join(limits.Budget + TimeSpan.FromSeconds(1));
        return Task.CompletedTask;
    }

    private void Work()
    {
        BackgroundPriority.LowerCurrentThread();
        var stopping = _stopping.Token;
        ReplayVerifier? verifier = null;
        try
        {
            var jobs = queue.ReadAsync(stopping).GetAsyncEnumerator(stopping);
            while (jobs.MoveNextAsync().AsTask().GetAwaiter().GetResult())
            {
                var delivered = jobs.Current;
                // Made at the first job, so a service that verifies nothing loads no copy of the game.
                verifier ??= new ReplayVerifier(limits);
                Handle(verifier, delivered, stopping);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    private void Handle(ReplayVerifier verifier, QueuedVerification delivered, CancellationToken stopping)
    {
        var job = delivered.Job;
        try
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var verdict = verifier.Verify(job.Recording);
            metrics.Verification(
                !verdict.Replayed ? VerificationOutcome.Refused : job.Token is null ? VerificationOutcome.Unverified : VerificationOutcome.Verified,
                started);
            results.StoreAsync(job, verdict, stopping).GetAwaiter().GetResult();
            delivered.AcknowledgeAsync(stopping).AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OperationCanceledException || !stopping.IsCancellationRequested)
        {
            // Left unacknowledged: the queue delivers it again (the status stays "pending" meanwhile).
            LogFailed(logger, job.Id, e);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The result of run {RunId} could not be stored")]
    private static partial void LogFailed(ILogger logger, string runId, Exception exception);
}
