using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Web;

namespace Quorvane.Leaderboard;

/// <summary>What an instance on Redis shares with the others besides the boards: its connection and
/// the upload counts (the verification queue is chosen where verification is set up).</summary>
internal static class RedisServices
{
    public static IServiceCollection AddRedisServices(this IServiceCollection services, LeaderboardSettings settings)
    {
        services.AddSingleton(_ => RedisLink.Connect(settings.RedisConnection));
        services.AddSingleton(s => new RedisWindowCounter(
            s.GetRequiredService<RedisLink>().Connection,
            // Each board's service counts its own uploads, as it verifies its own runs.
            settings.RedisKeyPrefix + settings.Board + ":",
            TimeSpan.FromSeconds(settings.WindowSeconds),
            s.GetRequiredService<ILogger<RedisWindowCounter>>()));
        return services;
    }
}
