using System.Diagnostics;

namespace Quorvane.Tests.Support;

/// <summary>
/// A PulseAudio server of our own with one null sink, on a socket in a temporary folder: it plays in real time into
/// nothing, and parec records what reached it from the sink's monitor.
/// </summary>
public sealed class NullSinkServer : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(15);
    private readonly Process _server;

    private NullSinkServer(Process server, string socket)
    {
        _server = server;
        Address = "unix:" + socket;
    }

    /// <summary>The value of PULSE_SERVER for clients.</summary>
    public string Address { get; }

    /// <summary>What is missing to run one here, or null.</summary>
    public static string? Missing() =>
        OnPath("pulseaudio") is null || OnPath("parec") is null
            ? "PulseAudio is not installed (pulseaudio, pulseaudio-utils), so the sound output cannot be recorded."
            : null;

    /// <summary>Starts the server and waits for its socket.</summary>
    public static NullSinkServer Start(string folder)
    {
        var socket = Path.Combine(folder, "native");
        var start = new ProcessStartInfo(OnPath("pulseaudio")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no",
            "--load=module-null-sink sink_name=nullsink", $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
        })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["HOME"] = folder;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && !process.HasExited && clock.Elapsed < StartLimit) Thread.Sleep(50);
        if (!File.Exists(socket))
        {
            if (!process.HasExited) process.Kill();
            Assert.Fail($"PulseAudio did not open its socket within {StartLimit.TotalSeconds} s.");
        }
        return new NullSinkServer(process, socket);
    }

    /// <summary>Records 16-bit mono samples at 44.1 kHz from the null sink while <paramref name="play"/> runs.</summary>
    public short[] Record(Action play)
    {
        var start = new ProcessStartInfo(OnPath("parec")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-d", "nullsink.monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=1" }) start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = Address;
        using var recorder = Process.Start(start)!;
        recorder.ErrorDataReceived += (_, _) => { };
        recorder.BeginErrorReadLine();
        var bytes = new MemoryStream();
        var copying = recorder.StandardOutput.BaseStream.CopyToAsync(bytes);
        play();
        // The last sound's tail is still on its way through the server.
        Thread.Sleep(500);
        recorder.Kill();
        copying.Wait(TimeSpan.FromSeconds(10));
        recorder.WaitForExit(10_000);
        var data = bytes.ToArray();
        var samples = new short[data.Length / 2];
        Buffer.BlockCopy(data, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill(entireProcessTree: true);
        _server.WaitForExit(10_000);
        _server.Dispose();
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
