using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>
/// The standalone leaderboard service as an operator starts it: the built Quorvane.Leaderboard.dll run by `dotnet`,
/// with settings on its command line and in its environment. Used by the service's tests and linked into the
/// game's, which play against it.
/// </summary>
internal sealed partial class ServiceProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();
    private readonly TaskCompletionSource<string> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServiceProcess(Process process)
    {
        _process = process;
    }

    /// <summary>The addresses the service said it listens on ("Now listening on: ..."), in order.</summary>
    public IReadOnlyList<string> Addresses => [.. _output.Select(l => ListeningLine().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value)];

    /// <summary>Everything the service wrote, standard output and error together.</summary>
    public string Output => string.Join("\n", _output);

    /// <summary>The first address, like "http://127.0.0.1:41234/".</summary>
    public Uri BaseUrl => new(Addresses[0].TrimEnd('/') + "/");

    /// <summary>Starts the service and waits until it listens; fails the test with its output when it does not.</summary>
    /// <param name="program">The service's assembly beside the tests.</param>
    public static async Task<ServiceProcess> StartAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string program = "Quorvane.Leaderboard.dll")
    {
        var folder = AppContext.BaseDirectory;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(Path.Combine(folder, program));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // A test runner's own address settings must not leak into the service under test.
        foreach (var name in new[] { "ASPNETCORE_URLS", "ASPNETCORE_HTTP_PORTS", "ASPNETCORE_HTTPS_PORTS", "DOTNET_URLS", "ASPNETCORE_ENVIRONMENT", "DOTNET_ENVIRONMENT" })
        {
            start.Environment.Remove(name);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var service = new ServiceProcess(process);
        process.OutputDataReceived += (_, e) => service.Add(e.Data);
        process.ErrorDataReceived += (_, e) => service.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _ = process.WaitForExitAsync().ContinueWith(_ => service._listening.TrySetResult(""), TaskScheduler.Default);

        await service._listening.Task.WaitAsync(StartLimit).ConfigureAwait(false);

        // Every address line comes before "Application started".
        var deadline = DateTime.UtcNow + StartLimit;
        while (!process.HasExited && !service._output.Any(l => l.Contains("Application started", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20).ConfigureAwait(false);
        }

        if (process.HasExited || service.Addresses.Count == 0)
        {
            var output = service.Output;
            service.Dispose();
            Assert.Fail($"The leaderboard service did not start listening.\n{output}");
        }

        return service;
    }

    /// <summary>A loopback port nothing listens on right now.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }

        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        _output.Enqueue(line);
        if (ListeningLine().IsMatch(line))
        {
            _listening.TrySetResult(line);
        }
    }

    [GeneratedRegex(@"Now listening on: (\S+)")]
    private static partial Regex ListeningLine();
}
