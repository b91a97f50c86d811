/*
 * Gathers the services an upload needs into one value, resolved together from the container.
 */
using Quorvane.Leaderboard.Metrics;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>What an upload works with, all singletons of the app.</summary>
internal sealed record UploadServices(IScoreStore Store, BoardCache Cache, LeaderboardSettings Settings, TimeProvider Clock, LeaderboardMetrics Metrics)
{
    /// <summary>
    /// GetRequiredService throws for a missing registration, so a gap fails here, before any of the
    /// services is used.
    /// </summary>
    public UploadServices(IServiceProvider services)
        : this(
            services.GetRequiredService<IScoreStore>(),
            services.GetRequiredService<BoardCache>(),
            services.GetRequiredService<LeaderboardSettings>(),
            services.GetRequiredService<TimeProvider>(),
            services.GetRequiredService<LeaderboardMetrics>())
    {
    }
}
