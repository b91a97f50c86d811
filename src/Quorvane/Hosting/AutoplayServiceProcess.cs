using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quorvane.Engine.Content;
using Quorvane.App.Settings;
using Quorvane.Game;

namespace Quorvane.App.Hosting;

/// <summary>
/// The leaderboard service in a process of its own for an autoplay session, in place of the one the game embeds, so the
/// session's memory figures tell the game's heap from the service's: the game's is read in this process, the
/// service's as the child process's resident memory. The service gets what the embedded one gets (the codes from
/// Data/Data, a SQLite file in the session's data folder, the same row cap and upload limit), on a loopback port.
/// </summary>
internal sealed class AutoplayServiceProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);
    private readonly Process _process;

    private AutoplayServiceProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>The service's address, ending in "/".</summary>
    public string BaseUrl { get; }

    /// <summary>The settings that point the game at this service.</summary>
    public GameSettings PointAt(GameSettings settings) =>
        settings with { Web = settings.Web with { LeaderboardUrl = BaseUrl + "lb/", ProbeUrl = BaseUrl + "health" } };

    /// <summary>The service process's resident memory now, in bytes.</summary>
    public long ResidentBytes()
    {
        _process.Refresh();
        return _process.WorkingSet64;
    }

    /// <summary>Starts the service beside the game's files and waits until it answers; null, with the reason, when it cannot.</summary>
    public static AutoplayServiceProcess? Start(GameSettings settings, string contentRoot, out string? problem)
    {
        problem = null;
        var service = Path.Combine(AppContext.BaseDirectory, "Quorvane.Leaderboard.dll");
        if (!File.Exists(service))
        {
            problem = $"the leaderboard service is not beside the game ({service})";
            return null;
        }
        var codes = QuorvaneGame.ReadLeaderboardCodes(new ContentResources(contentRoot, new TypeCatalog(QuorvaneGame.Assembly)));
        var port = FreeLoopbackPort();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(service);
        // Address settings of the caller's environment (a container's ASPNETCORE_HTTP_PORTS, say) would win over the port
        // given here and open the service on every interface; the child listens on its own loopback port only.
        foreach (var name in new[] { "ASPNETCORE_URLS", "ASPNETCORE_HTTP_PORTS", "ASPNETCORE_HTTPS_PORTS", "DOTNET_URLS", "DOTNET_HTTP_PORTS", "DOTNET_HTTPS_PORTS", "URLS", "HTTP_PORTS", "HTTPS_PORTS" })
        {
            start.Environment.Remove(name);
        }
        // The codes go through the child's environment, not its command line, which every local user can read.
        start.Environment["Leaderboard__ReadCode"] = codes.ReadCode;
        start.Environment["Leaderboard__WriteCode"] = codes.WriteCode;
        foreach (var (key, value) in new[]
        {
            ("Port", port.ToString(CultureInfo.InvariantCulture)),
            ("SqlitePath", Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settings.ResolvedStorePath)) ?? ".", "leaderboard.db")),
            ("MaxRows", "100"),
            ("UploadsPerWindow", "60"),
            ("WindowSeconds", "60"),
        })
        {
            start.ArgumentList.Add($"--Leaderboard:{key}={value}");
        }
        // One console line per request would be most of what the service does here.
        start.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        var process = Process.Start(start);
        if (process is null)
        {
            problem = "the leaderboard service did not start";
            return null;
        }
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var child = new AutoplayServiceProcess(process, $"http://127.0.0.1:{port}/");
        if (child.WaitUntilAnswering()) return child;
        child.Dispose();
        problem = $"the leaderboard service did not answer on port {port} within {StartLimit.TotalSeconds:0} s";
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private bool WaitUntilAnswering()
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartLimit && !_process.HasExited)
        {
            try
            {
                using var answer = client.GetAsync(BaseUrl + "health").GetAwaiter().GetResult();
                if (answer.IsSuccessStatusCode) return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            Thread.Sleep(50);
        }
        return false;
    }

    private static int FreeLoopbackPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
