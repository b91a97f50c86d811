using System.Globalization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Quorvane.Leaderboard.Embedded;

/// <summary>Runs the leaderboard server inside the game's process on a free loopback port.</summary>
public static class EmbeddedLeaderboard
{
    /// <summary>Starts the server; throws <see cref="InvalidOperationException"/> with the reason when the options or the database are unusable.</summary>
    public static Task<EmbeddedLeaderboardHandle> StartAsync(EmbeddedLeaderboardOptions options, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = new Dictionary<string, string?>
        {
            ["SqlitePath"] = string.IsNullOrWhiteSpace(options.SqlitePath) ? "" : Path.GetFullPath(options.SqlitePath),
            ["ReadCode"] = options.ReadCode,
            ["WriteCode"] = options.WriteCode,
            ["MaxRows"] = options.MaxRows.ToString(CultureInfo.InvariantCulture),
            ["UploadsPerWindow"] = options.UploadsPerMinute.ToString(CultureInfo.InvariantCulture),
            ["WindowSeconds"] = "60",
            ["Port"] = options.Port.ToString(CultureInfo.InvariantCulture),
            // One player's runs: one verifier, so the game's process holds at most one more copy of the game.
            ["VerificationWorkers"] = "1",
        };
        return StartAsync(settings, options.ConfigureLogging, configureServices: null, cancellationToken);
    }

    /// <summary>Starts a server (on port 0 unless the settings name one) from raw "Leaderboard" settings; tests use this to reach every setting.</summary>
    internal static async Task<EmbeddedLeaderboardHandle> StartAsync(
        IReadOnlyDictionary<string, string?> settings,
        Action<ILoggingBuilder>? configureLogging,
        Action<IServiceCollection>? configureServices,
        CancellationToken cancellationToken)
    {
        // The empty builder skips appsettings, environment variables and console logging: the game owns those.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(EmbeddedLeaderboard).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging(logging => configureLogging?.Invoke(logging));
        var withPort = settings.ContainsKey("Port") ? settings : settings.Append(KeyValuePair.Create<string, string?>("Port", "0"));
        builder.Configuration.AddInMemoryCollection(withPort
            .Select(pair => KeyValuePair.Create($"{LeaderboardSettings.SectionName}:{pair.Key}", pair.Value)));

        var app = builder.BuildLeaderboard(configureServices);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        var basePath = app.Services.GetRequiredService<LeaderboardSettings>().BasePath;
        return new EmbeddedLeaderboardHandle(app, address.TrimEnd('/') + "/", basePath);
    }
}
