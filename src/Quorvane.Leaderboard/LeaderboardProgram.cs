namespace Quorvane.Leaderboard;

/// <summary>The standalone service's start: its settings sources, the app, the run. Shared with test hosts that swap a service.</summary>
internal static class LeaderboardProgram
{
    public static async Task<int> RunAsync(string[] args, Action<IServiceCollection>? configureServices = null)
    {
        // The settings files are named for the service, so that the game, which embeds it, keeps its own appsettings.json.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // The ASPNETCORE_ and DOTNET_ variables stay, so that ASPNETCORE_URLS and the other host settings work as usual.
        builder.Configuration.Sources.Clear();
        builder.Configuration
            .AddEnvironmentVariables("DOTNET_")
            .AddEnvironmentVariables("ASPNETCORE_")
            .AddJsonFile("leaderboard.json", optional: true, reloadOnChange: false)
            .AddJsonFile($"leaderboard.{builder.Environment.EnvironmentName}.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables()
            .AddCommandLine(args);
        WebApplication app;
        try
        {
            app = builder.BuildLeaderboard(configureServices);
        }
        catch (InvalidOperationException e)
        {
            // Missing or bad settings: say which, without a stack trace.
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        await app.RunAsync();
        return 0;
    }
}
