using BenchmarkDotNet.Attributes;
using Quorvane.App.Hosting;

namespace Quorvane.Run.Bench;

/// <summary>A fresh scene's first frame, alone and with the achievements or the challenge screen opened in it: what a screen's first visit costs on top of the frame, now that the screens make their items then.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class ScreenOpenBenchmarks
{
    private ClimbingRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new ClimbingRun();
        for (var i = 0; i < ClimbBenchmarks.WarmUpFrames / 10; i++) _run.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark(Baseline = true)]
    public void LoadAndTwoFrames()
    {
        Load();
        _run.Driver.Frame();
    }

    [Benchmark]
    public void LoadAndOpenAchievements() => LoadAndOpen("MenuCanvas/Buttons/Achievements");

    [Benchmark]
    public void LoadAndOpenChallenges() => LoadAndOpen("MenuCanvas/Buttons/Challenges");

    private void LoadAndOpen(string button)
    {
        Load();
        if (!_run.Driver.Click(button)) throw new InvalidOperationException($"{button} cannot be pressed after a scene load.");
        _run.Driver.Frame();
    }

    private void Load()
    {
        _run.Host.Loop.LoadSceneNow(LaunchOptions.DefaultScene);
        _run.Driver.Frame();
    }
}
