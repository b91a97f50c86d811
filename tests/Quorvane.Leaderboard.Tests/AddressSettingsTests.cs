using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>
/// Which address the standalone service listens on when the ASP.NET Core address settings and the service's own
/// port setting are given together: --urls beats ASPNETCORE_URLS, and either beats Leaderboard:Port, which only
/// applies when no address is given at all.
/// </summary>
public sealed class AddressSettingsTests
{
    /// <summary>The sources in play; each named one gets a port of its own, so the listening port tells which won.</summary>
    [Flags]
    public enum Source
    {
        Port = 1,
        AspNetCoreUrls = 2,
        CommandLineUrls = 4,
        KestrelEndpoint = 8,
    }

    public static TheoryData<Source, Source> Cases => new()
    {
        { Source.Port, Source.Port },
        { Source.CommandLineUrls, Source.CommandLineUrls },
        { Source.AspNetCoreUrls, Source.AspNetCoreUrls },
        { Source.Port | Source.CommandLineUrls, Source.CommandLineUrls },
        { Source.Port | Source.AspNetCoreUrls, Source.AspNetCoreUrls },
        { Source.AspNetCoreUrls | Source.CommandLineUrls, Source.CommandLineUrls },
        { Source.Port | Source.AspNetCoreUrls | Source.CommandLineUrls, Source.CommandLineUrls },
        { Source.KestrelEndpoint | Source.Port, Source.KestrelEndpoint },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task TheServiceListensWhereTheWinningSettingSays(Source given, Source wins)
    {
        var ports = Enum.GetValues<Source>().ToDictionary(s => s, _ => ServiceProcess.FreePort());
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-addresses", Guid.NewGuid().ToString("N"));
        var args = new List<string>
        {
            "--Leaderboard:ReadCode=address-read",
            "--Leaderboard:WriteCode=address-write",
            $"--Leaderboard:SqlitePath={Path.Combine(folder, "board.db")}",
        };
        var environment = new Dictionary<string, string?>();
        if (given.HasFlag(Source.Port))
        {
            args.Add($"--Leaderboard:Port={ports[Source.Port]}");
        }

        if (given.HasFlag(Source.CommandLineUrls))
        {
            args.AddRange(["--urls", $"http://127.0.0.1:{ports[Source.CommandLineUrls]}"]);
        }

        if (given.HasFlag(Source.AspNetCoreUrls))
        {
            environment["ASPNETCORE_URLS"] = $"http://127.0.0.1:{ports[Source.AspNetCoreUrls]}";
        }

        if (given.HasFlag(Source.KestrelEndpoint))
        {
            args.Add($"--Kestrel:Endpoints:Main:Url=http://127.0.0.1:{ports[Source.KestrelEndpoint]}");
        }

        try
        {
            using var service = await ServiceProcess.StartAsync(args, environment);

            Assert.Equal([$"http://127.0.0.1:{ports[wins]}"], service.Addresses);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            Assert.Equal("ok", await http.GetStringAsync(new Uri(service.BaseUrl, "health"), TestContext.Current.CancellationToken));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
