using BenchmarkDotNet.Attributes;
using Quorvane.App.Hosting;
using Quorvane.Engine.Scene;

namespace Quorvane.Run.Bench;

/// <summary>The scene reload that Continue asks for, with the content already cached by the first load: the load itself, and the load with the new scene's first frame (where its behaviours start); beside them, what copying the scene anew would cost.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class ReloadBenchmarks
{
    private ClimbingRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new ClimbingRun();
        // The runs before a reload leave the content cache and the compiled code as a session has them.
        for (var i = 0; i < ClimbBenchmarks.WarmUpFrames / 10; i++) _run.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark(Baseline = true)]
    public void LoadSceneNow() => _run.Host.Loop.LoadSceneNow(LaunchOptions.DefaultScene);

    /// <summary>Copying the scene's nodes anew, as the session's first load does; a reload puts its last load's nodes back instead.</summary>
    [Benchmark]
    public Node[] CopySceneNodes() => NodeCopier.CopyForest(_run.Host.Resources.LoadScene(LaunchOptions.DefaultScene).Roots);

    [Benchmark]
    public void LoadSceneNowAndFirstFrame()
    {
        _run.Host.Loop.LoadSceneNow(LaunchOptions.DefaultScene);
        _run.Driver.Frame();
    }
}
