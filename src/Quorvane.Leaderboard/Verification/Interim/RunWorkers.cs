using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Verification.Interim;

/// <summary>Reads the queue, verifies, ranks and stores each run, then acknowledges it. Idle without a verifier.</summary>
internal sealed partial class RunWorkers(IServiceProvider services, IVerificationQueue queue, RunLedger ledger, IScoreStore store, LeaderboardSettings settings, ILogger<RunWorkers> logger)
    : BackgroundService
{
    private const int Workers = 2;

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (services.GetService<IRunVerifier>() is not { } verifier)
        {
            return Task.CompletedTask;
        }

        return Task.WhenAll(Enumerable.Range(0, Workers).Select(_ => Task.Run(() => WorkAsync(verifier, stoppingToken), stoppingToken)));
    }

    private async Task WorkAsync(IRunVerifier verifier, CancellationToken stopping)
    {
        try
        {
            await foreach (var delivered in queue.ReadAsync(stopping))
            {
                var job = delivered.Job;
                try
                {
                    var verdict = await verifier.VerifyAsync(job, stopping);

                    // Ranked before the status is set: a crash between the two leaves "pending", so the job comes again
                    // and the ranking (the same name, score and time) changes nothing the second time.
                    if (verdict.Score is { } score)
                    {
                        await store.SubmitAsync(settings.Board, job.Name, score, job.Received, stopping);
                    }

                    await ledger.StoreAsync(job.Id, verdict);
                    await delivered.AcknowledgeAsync(stopping);
                }
                catch (Exception e) when (e is not OperationCanceledException || !stopping.IsCancellationRequested)
                {
                    // Left unacknowledged: the queue hands it out again once it has been idle long enough.
                    LogFailed(logger, job.Id, e);
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The result of run {RunId} could not be stored")]
    private static partial void LogFailed(ILogger logger, string runId, Exception exception);
}
