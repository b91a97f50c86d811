using Quorvane.Leaderboard.Daily;
using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Web;
using Quorvane.Verification;

namespace Quorvane.Leaderboard.Verification;

/// <summary>
/// Stores what a replay gave: a refusal with its reason, or the run ranked at the replay's own score (never the claim),
/// on the main board or, for a daily token, handed to that day's board. Storing twice is harmless (by run id).
/// </summary>
internal sealed partial class RunResults(
    IRunStore runs,
    IDailyBoard daily,
    BoardCache cache,
    LeaderboardSettings settings,
    TimeProvider clock,
    RunTokens tokens,
    ILogger<RunResults> logger)
{
    public async Task StoreAsync(VerificationJob job, ReplayVerdict verdict, CancellationToken cancellationToken)
    {
        if (!verdict.Replayed)
        {
            LogRefused(logger, job.Id, verdict.Refusal!);
            await runs.SetRunStatusAsync(job.Id, RunStatus.Refused(verdict.Refusal!), clock.GetUtcNow(), cancellationToken);
            return;
        }

        // The upload's checks passed before it was queued (and the replay gave the seed and length they were made on);
        // here the token only says whether the run is vouched for and which board it is for.
        var token = job.Token is null ? null : await tokens.ReadAsync(job.Token, cancellationToken);
        var verified = token is not null;
        var status = RunStatus.Ranked(verified, verdict.Score);
        if (token?.Daily is { } date)
        {
            await daily.SubmitAsync(date, job.Name, verdict.Score, job.Id, job.Recording, cancellationToken);
            await runs.SetRunStatusAsync(job.Id, status, job.Received, cancellationToken);
            return;
        }

        var changed = true;
        try
        {
            changed = await runs.RankRunAsync(new RankedRun(settings.Board, job.Name, verdict.Score, job.Received, job.Id, verified, job.Recording, status), cancellationToken);
        }
        finally
        {
            if (changed) cache.Changed();
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Run {RunId} refused: {Reason}")]
    private static partial void LogRefused(ILogger logger, string runId, string reason);
}
