/*
 * Checks the daily settings at registration, so a bad value stops the start, then registers the
 * chosen store and the board over it as singletons.
 */
namespace Quorvane.Leaderboard.Daily;

/// <summary>Registers the day boards on the store the service is set to use.</summary>
internal static class DailyServices
{
    public static IServiceCollection AddDailyClimb(this IServiceCollection services, IConfiguration configuration, LeaderboardSettings settings)
    {
        // A missing section yields null, and the defaults stand in.
        var daily = configuration.GetSection(LeaderboardSettings.SectionName).Get<DailySettings>() ?? new DailySettings();
        if (daily.Problem() is { } problem)
        {
            throw new InvalidOperationException("The leaderboard settings are not usable: " + problem);
        }

        services.AddSingleton(daily);
        // Built on first request; a relative SQLite path is taken from the application's
        // directory, not the working directory.
        services.AddSingleton<IDailyStore>(_ => settings.Store == StoreKind.Redis
            ? new RedisDailyStore(settings.RedisConnection, settings.RedisKeyPrefix, daily.DailyDays)
            : new SqliteDailyStore(Path.IsPathRooted(settings.SqlitePath) ? settings.SqlitePath : Path.Combine(AppContext.BaseDirectory, settings.SqlitePath)));
        services.AddSingleton<DailyBoard>();
        // Hands out the same instance, so submitting and reading share one record of dropped days.
        services.AddSingleton<IDailyBoard>(provider => provider.GetRequiredService<DailyBoard>());
        return services;
    }
}
