using Microsoft.Extensions.Diagnostics.HealthChecks;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Health;

/// <summary>Readiness: the store is open and answers (SQLite reads its table, Redis answers PING).</summary>
internal sealed class StoreHealthCheck(IScoreStore store, LeaderboardSettings settings) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken)
    {
        try
        {
            if (store is IStoreProbe probe)
            {
                await probe.ProbeAsync(cancellationToken);
            }
            else
            {
                await store.TopAsync(settings.Board, 1, cancellationToken);
            }

            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            // The reason stays in the service's log; the answer only says the store is not ready.
            return new HealthCheckResult(context.Registration.FailureStatus, "The store does not answer.", e);
        }
    }
}
