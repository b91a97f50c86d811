using OpenTelemetry.Metrics;

namespace Quorvane.Leaderboard.Metrics;

/// <summary>OpenTelemetry metrics with a Prometheus scrape endpoint, when Leaderboard:Metrics is on.</summary>
internal static class MetricsSetup
{
    public static IServiceCollection AddLeaderboardMetrics(this IServiceCollection services, LeaderboardSettings settings)
    {
        services.AddMetrics();
        services.AddSingleton<LeaderboardMetrics>();
        if (settings.Metrics)
        {
            services.AddOpenTelemetry().WithMetrics(metrics => metrics
                .AddMeter(LeaderboardMetrics.MeterName)
                .AddAspNetCoreInstrumentation()
                .AddPrometheusExporter());
        }

        return services;
    }

    /// <summary>Maps "/metrics" under the base path; nothing when metrics are off.</summary>
    public static void MapLeaderboardMetrics(this WebApplication app, LeaderboardSettings settings)
    {
        if (settings.Metrics)
        {
            app.MapPrometheusScrapingEndpoint(settings.BasePath + "/metrics");
        }
    }
}
