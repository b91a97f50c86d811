using Quorvane.Verification;

namespace Quorvane.Leaderboard.Verification;

/// <summary>The services that verify uploaded runs; the one place that chooses the queue and the daily board.</summary>
internal static class VerificationSetup
{
    public static IServiceCollection AddRunVerification(this IServiceCollection services, LeaderboardSettings settings)
    {
        var content = settings.ContentRoot.Length > 0
            ? Path.GetFullPath(settings.ContentRoot, AppContext.BaseDirectory)
            : VerificationLimits.DefaultContentRoot;
        services.AddSingleton(new VerificationLimits(content, settings.MaxReplaySteps, TimeSpan.FromSeconds(settings.ReplayBudgetSeconds)));
        // The queue: in this process for either store until the Redis Stream queue replaces it for Redis.
        services.AddSingleton<IVerificationQueue, ChannelVerificationQueue>();
        services.AddSingleton<IDailyBoard, NoDailyBoard>();
        services.AddSingleton<RunTokens>();
        services.AddSingleton<RunUploads>();
        services.AddSingleton<RunResults>();
        services.AddHostedService<VerificationWorkers>();
        return services;
    }
}
