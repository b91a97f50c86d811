using System.Diagnostics;
using System.Net.Sockets;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>
/// A redis-server of the test's own on a free loopback port, which the test may stop and start again; the shared
/// server of the run is never touched. Nothing is saved to disk.
/// </summary>
internal sealed class PrivateRedis : IDisposable
{
    private const string Executable = "/usr/bin/redis-server";
    private Process? _process;

    private PrivateRedis(int port) => Port = port;

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    /// <summary>Starts one; skips the test (fails it in CI) when redis-server is not installed.</summary>
    public static PrivateRedis Start()
    {
        if (!File.Exists(Executable))
        {
            ExternalService.Unavailable($"No {Executable}; install Debian's redis-server to test readiness against a Redis that stops.");
        }

        var redis = new PrivateRedis(ServiceProcess.FreePort());
        redis.Resume();
        return redis;
    }

    /// <summary>Starts the server on its port and waits until it takes connections.</summary>
    public void Resume()
    {
        var start = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
        {
            start.ArgumentList.Add(arg);
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start.");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }

        throw new InvalidOperationException($"redis-server did not listen on {Address}.");
    }

    /// <summary>Freezes the server (SIGSTOP): connections stay open and nothing is answered, as a hung server.</summary>
    public void Freeze() => Signal("-STOP");

    /// <summary>Lets a frozen server run again (SIGCONT).</summary>
    public void Thaw() => Signal("-CONT");

    /// <summary>Stops the server at once, as a crash would.</summary>
    public void Stop()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }

        _process?.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();

    private void Signal(string signal)
    {
        using var kill = Process.Start("kill", [signal, _process!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit(10_000);
    }
}
