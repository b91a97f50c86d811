using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Verification;
using Quorvane.Leaderboard.Verification.Interim;
using Quorvane.Leaderboard.Verification.Redis;
using Quorvane.Leaderboard.Web;

namespace Quorvane.Leaderboard;

/// <summary>What an instance on Redis shares with the others besides the boards: its connection, the verification queue,
/// the upload counts.</summary>
internal static class RedisServices
{
    public static IServiceCollection AddRedisServices(this IServiceCollection services, LeaderboardSettings settings)
    {
        services.AddSingleton(_ => RedisLink.Connect(settings.RedisConnection));
        services.AddSingleton(s => new RedisWindowCounter(
            s.GetRequiredService<RedisLink>().Connection,
            settings.RedisKeyPrefix,
            TimeSpan.FromSeconds(settings.WindowSeconds),
            s.GetRequiredService<ILogger<RedisWindowCounter>>()));
        services.AddSingleton<IVerificationQueue>(s => new RedisVerificationQueue(
            s.GetRequiredService<RedisLink>().Connection,
            settings.RedisKeyPrefix,
            RedisQueueOptions.From(settings),
            s.GetRequiredService<ILogger<RedisVerificationQueue>>()));
        services.AddSingleton(s => new RunLedger(s.GetRequiredService<RedisLink>().Connection, settings.RedisKeyPrefix));
        services.AddHostedService<RunWorkers>();
        return services;
    }
}
