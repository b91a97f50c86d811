using BenchmarkDotNet.Attributes;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Bench;

/// <summary>A behaviour with the same one-frame routine written both ways.</summary>
public sealed class Shooter : Behaviour
{
    private readonly TimedRoutine<int> _reusable;

    public Shooter() => _reusable = new TimedRoutine<int>(static _ => { });

    public IEnumerator<Wait> Iterator()
    {
        yield return Wait.NextFrame;
    }

    public IEnumerator<Wait> Reusable() => _reusable.With(0, 0);
}

/// <summary>
/// What a shot or a pickup costs the engine: starting a routine and letting it finish (an iterator method against a
/// reusable routine), and making a 50-node copy of a template that is recycled against one that is copied anew.
/// Each operation runs one frame, so the routine ends and the destroyed copy is applied.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class ReuseBenchmarks
{
    private GameLoop _loop = null!;
    private Shooter _shooter = null!;
    private Node _fresh = null!;
    private Node _recycled = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = SceneBenchmarks.Loop(scene => _shooter = scene.Add(new Node("shooter")).AddComponent<Shooter>());
        _fresh = SceneBenchmarks.Template(50);
        _recycled = SceneBenchmarks.Template(50);
        _recycled.Recycle = true;
    }

    [Benchmark(Baseline = true)]
    public void IteratorRoutine()
    {
        _shooter.StartCoroutine(_shooter.Iterator(), "Shot");
        _loop.Frame(1.0 / 60.0);
    }

    [Benchmark]
    public void ReusableRoutine()
    {
        _shooter.StartCoroutine(_shooter.Reusable(), "Shot");
        _loop.Frame(1.0 / 60.0);
    }

    [Benchmark]
    public void CopiedTemplate() => InstantiateAndDestroy(_fresh);

    [Benchmark]
    public void RecycledTemplate() => InstantiateAndDestroy(_recycled);

    private void InstantiateAndDestroy(Node template)
    {
        var scene = _loop.Scene!;
        scene.Destroy(scene.Instantiate(template));
        _loop.Frame(1.0 / 60.0);
    }
}
