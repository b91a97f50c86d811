using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Verification.Redis;
using Quorvane.Verification;

namespace Quorvane.Leaderboard.Verification;

/// <summary>The services that verify uploaded runs; the one place that chooses the queue.</summary>
internal static class VerificationSetup
{
    public static IServiceCollection AddRunVerification(this IServiceCollection services, LeaderboardSettings settings)
    {
        var content = settings.ContentRoot.Length > 0
            ? Path.GetFullPath(settings.ContentRoot, AppContext.BaseDirectory)
            : VerificationLimits.DefaultContentRoot;
        services.AddSingleton(new VerificationLimits(content, settings.MaxReplaySteps, TimeSpan.FromSeconds(settings.ReplayBudgetSeconds)));
        services.AddSingleton(provider => CreateQueue(settings, provider));
        services.AddSingleton<RunTokens>();
        services.AddSingleton<RunUploads>();
        services.AddSingleton<RunResults>();
        services.AddHostedService<VerificationWorkers>();
        return services;
    }

    // The one choice of queue: with Redis a stream every instance reads a share of (an instance that dies leaves its
    // jobs to the others), else a channel in this process.
    private static IVerificationQueue CreateQueue(LeaderboardSettings settings, IServiceProvider provider) => settings.Store switch
    {
        StoreKind.Redis => new RedisVerificationQueue(
            provider.GetRequiredService<RedisLink>().Connection,
            settings.RedisKeyPrefix,
            RedisQueueOptions.From(settings),
            provider.GetRequiredService<ILogger<RedisVerificationQueue>>(),
            settings.Board),
        _ => new ChannelVerificationQueue(settings.MaxQueuedRuns),
    };
}
