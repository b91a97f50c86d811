/*
 * Starts a service build as a child process and hands it out only once its health address answers.
 * StartAsync picks a port, passes the settings on the command line and polls; the caller then owns
 * the instance, and Dispose ends the process with its children.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Quorvane.Leaderboard.Load;

/// <summary>A standalone build of the service run as shipped (its own leaderboard.json, Production), on a free loopback port.</summary>
internal sealed class StandaloneService : IDisposable
{
    private readonly Process _process;

    private StandaloneService(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>Like "http://127.0.0.1:41234/".</summary>
    public string BaseUrl { get; }

    public string LeaderboardUrl => BaseUrl + "lb/";

    public static async Task<StandaloneService> StartAsync(string folder, string database, string readCode, string writeCode)
    {
        int port;
        // Port 0 lets the system choose a free port. The listener is closed at the end of this
        // block, before the child starts, since the child has to bind the same port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var arg in new[]
        {
            Path.Combine(folder, "Quorvane.Leaderboard.dll"),
            $"--Leaderboard:ReadCode={readCode}",
            $"--Leaderboard:WriteCode={writeCode}",
            $"--Leaderboard:SqlitePath={database}",
            $"--Leaderboard:Port={port.ToString(CultureInfo.InvariantCulture)}",
            "--Leaderboard:UploadsPerWindow=1000000",
        })
        {
            start.ArgumentList.Add(arg);
        }

        // The child would inherit these from the shell, and they could change its address or
        // environment.
        start.Environment.Remove("ASPNETCORE_URLS");
        start.Environment.Remove("ASPNETCORE_ENVIRONMENT");
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");

        // Its console log is read and dropped, as a terminal or a journal would take it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // Both redirected streams must be drained, or the child would block once a pipe's buffer
        // is full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var service = new StandaloneService(process, $"http://127.0.0.1:{port}/");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(30);
        // Tries for up to 30 s, pausing 100 ms between attempts, and gives up early if the child
        // exits. A refused connection only means it isn't listening yet.
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                using var answer = await http.GetAsync(service.BaseUrl + "health");
                if (answer.IsSuccessStatusCode)
                {
                    return service;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(100);
        }

        // The caller never receives this instance, so the child must be ended here.
        service.Dispose();
        throw new InvalidOperationException($"The service in {folder} did not answer on {service.BaseUrl}.");
    }

    public void Dispose()
    {
        // Kill throws nothing useful for a process already gone, so only a live one is killed,
        // then given up to 10 s to end.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
    }
}
