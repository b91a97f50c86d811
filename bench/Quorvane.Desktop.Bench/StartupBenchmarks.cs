using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvane.App.Desktop;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// Process start to the first frame on screen: each iteration launches the game (Release build, the benchmark's
/// scene) and ends when it reports its first presented frame; the process is closed outside the measurement.
/// With <see cref="KeptArt"/> the launches share one data folder, as a player's do, so each finds what the one before
/// kept (rasterized sprites, the icon, the first frame's font list); without it that folder is emptied before each
/// launch, as at a first launch. Needs a display: run under xvfb-run.
/// </summary>
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class StartupBenchmarks
{
    private const string FirstFrameLine = "First frame shown";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly string _store = Path.Combine(Path.GetTempPath(), $"quorvane-startup-{Environment.ProcessId}");
    private Process? _game;

    /// <summary>Whether each launch finds the art the one before kept.</summary>
    [Params(true, false)]
    public bool KeptArt { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (DisplayProbe.Problem() is { } problem) throw new InvalidOperationException(problem + " Run the benchmarks under xvfb-run.");
        Directory.CreateDirectory(_store);
    }

    [IterationSetup]
    public void ForgetArt()
    {
        var kept = Path.Combine(_store, "sprite-cache");
        if (!KeptArt && Directory.Exists(kept)) Directory.Delete(kept, recursive: true);
    }

    [Benchmark]
    public void StartToFirstFrame()
    {
        var real = File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "Quorvane.json"));
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var apphost = Path.Combine(AppContext.BaseDirectory, "Quorvane");
        if (File.Exists(apphost))
        {
            start.FileName = apphost;
        }
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvane.dll"));
        }
        foreach (var arg in BenchGame.Arguments(real, Path.Combine(_store, "preferences.db"))) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5");
        start.Environment["QUORVANE_LogFile"] = Path.Combine(_store, "quorvane.log");
        _game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        _game.ErrorDataReceived += (_, _) => { };
        _game.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Limit)
        {
            var line = _game.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The game ended before its first frame.");
            if (line.Contains(FirstFrameLine, StringComparison.Ordinal)) return;
        }
        throw new TimeoutException($"No first frame within {Limit.TotalSeconds} s.");
    }

    [IterationCleanup]
    public void CloseGame()
    {
        if (_game is null) return;
        _game.StandardOutput.ReadToEnd();
        if (!_game.WaitForExit(Limit)) _game.Kill(entireProcessTree: true);
        _game.Dispose();
        _game = null;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_store, recursive: true);
}
