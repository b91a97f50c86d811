using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Quorvane.Leaderboard.Daily;
using Quorvane.Leaderboard.Health;
using Quorvane.Leaderboard.Logging;
using Quorvane.Leaderboard.Metrics;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Verification;
using Quorvane.Leaderboard.Web;

namespace Quorvane.Leaderboard;

/// <summary>Builds the leaderboard app; shared by the standalone server and the embedded one.</summary>
internal static class LeaderboardApp
{
    /// <summary>Reads and checks the settings, registers the services and binds Kestrel (to 127.0.0.1 unless told otherwise).</summary>
    public static LeaderboardSettings AddLeaderboard(this WebApplicationBuilder builder)
    {
        var settings = builder.Configuration.GetSection(LeaderboardSettings.SectionName).Get<LeaderboardSettings>() ?? new LeaderboardSettings();
        settings.EnsureValid();

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton<AccessCodes>();
        services.AddSingleton(TimeProvider.System);
        services.AddRedactedLogging(settings);
        services.AddUploadRateLimit(settings);
        services.AddSingleton(provider => CreateStore(settings, provider));
        services.AddSingleton<IScoreStore>(provider => provider.GetRequiredService<ScoreStores>().Scores);
        services.AddSingleton<IRunStore>(provider => provider.GetRequiredService<ScoreStores>().Runs);
        if (settings.Store == StoreKind.Redis)
        {
            services.AddRedisServices(settings);
        }

        services.AddSingleton<BoardCache>();
        services.AddDailyClimb(builder.Configuration, settings);
        services.AddRunVerification(settings);
        services.AddHostedService<StoreInitializer>();
        services.AddLeaderboardHealth();
        services.AddLeaderboardMetrics(settings);
        builder.WebHost.ConfigureKestrel((context, kestrel) =>
        {
            kestrel.AddServerHeader = false;

            // The ASP.NET Core address settings (--urls, ASPNETCORE_URLS, Kestrel:Endpoints, ASPNETCORE_HTTP_PORTS)
            // win when given; without them the service listens on loopback at its own port.
            if (!ServerAddresses.AreConfigured(context.Configuration))
            {
                kestrel.Listen(IPAddress.Loopback, settings.Port);
            }
        });
        return settings;
    }

    /// <summary>Adds the leaderboard, builds the app and maps its middleware and endpoints.</summary>
    /// <param name="builder">The builder to add to.</param>
    /// <param name="configureServices">Last changes to the services before the build (tests swap the clock or the store here).</param>
    public static WebApplication BuildLeaderboard(this WebApplicationBuilder builder, Action<IServiceCollection>? configureServices = null)
    {
        builder.AddLeaderboard();
        configureServices?.Invoke(builder.Services);
        var app = builder.Build();
        if (app.Services.GetRequiredService<LeaderboardSettings>().BehindProxy)
        {
            // A public board sits behind a proxy; without this every player would share the proxy's address and one
            // rate-limit bucket. Only loopback proxies are trusted.
            app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 });
        }

        app.UseMiddleware<RequestLogMiddleware>();
        app.UseHotReads();

        // Routing is placed explicitly so that the paths of "." and ".." uploads are restored before it matches.
        app.UseDotNameUploads();
        app.UseRouting();
        app.UseExactMethods();
        app.UseRateLimiter();
        app.MapScores();
        app.MapLeaderboardMetrics(app.Services.GetRequiredService<LeaderboardSettings>());
        return app;
    }

    private static ScoreStores CreateStore(LeaderboardSettings settings, IServiceProvider provider) => settings.Store switch
    {
        StoreKind.Redis => ScoreStores.Of(new RedisScoreStore(provider.GetRequiredService<RedisLink>().Connection, settings.RedisKeyPrefix) { RunsBoard = settings.Board }),
        _ => ScoreStores.Of(new SqliteScoreStore(Path.IsPathRooted(settings.SqlitePath)
            ? settings.SqlitePath
            : Path.Combine(AppContext.BaseDirectory, settings.SqlitePath))),
    };
}
