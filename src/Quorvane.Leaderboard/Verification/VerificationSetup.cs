using Microsoft.Extensions.DependencyInjection.Extensions;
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
        services.AddSingleton(_ => CreateQueue(settings));
        // The daily boards register theirs before this; until then a daily run ranks nowhere.
        services.TryAddSingleton<IDailyBoard, NoDailyBoard>();
        services.AddSingleton<RunTokens>();
        services.AddSingleton<RunUploads>();
        services.AddSingleton<RunResults>();
        services.AddHostedService<VerificationWorkers>();
        return services;
    }

    // The one choice of queue. With Redis too the jobs wait in this process for now; the Redis Stream queue, shared by
    // every instance, takes its place here for that store.
    private static IVerificationQueue CreateQueue(LeaderboardSettings settings) => new ChannelVerificationQueue(settings.MaxQueuedRuns);
}
