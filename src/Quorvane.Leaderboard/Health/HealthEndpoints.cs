using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Quorvane.Leaderboard.Web;

namespace Quorvane.Leaderboard.Health;

/// <summary>Liveness and readiness on ASP.NET Core's health checks; the older "/health" stays as it was beside them.</summary>
internal static class HealthEndpoints
{
    /// <summary>Tag of the checks readiness runs.</summary>
    public const string Ready = "ready";

    private static readonly TimeSpan StoreTimeout = TimeSpan.FromSeconds(3);

    // "Healthy" or "Unhealthy" with its length, as the service's other answers, so simple probes need no chunked reading.
    private static Task WriteStatus(HttpContext context, HealthReport report) =>
        TypedResults.Text(report.Status.ToString(), PlainText.ContentType).ExecuteAsync(context);

    public static IServiceCollection AddLeaderboardHealth(this IServiceCollection services)
    {
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store", tags: [Ready], timeout: StoreTimeout);
        return services;
    }

    /// <summary>"/health/live" runs no check (the process answers); "/health/ready" checks the store.</summary>
    public static void MapLeaderboardHealth(this IEndpointRouteBuilder group)
    {
        group.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = WriteStatus });
        group.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains(Ready), ResponseWriter = WriteStatus });
    }
}
