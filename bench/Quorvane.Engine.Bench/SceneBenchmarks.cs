using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Bench;

/// <summary>A component with a reference to another node of its tree, so that copies remap references.</summary>
public sealed class Linked : Behaviour, IRecyclable
{
    public Node? partner;
    public float power = 1;

    // Only content fields: the template gives them back.
    public void ResetForReuse()
    {
    }
}

/// <summary>A routine owner for the resume benchmark.</summary>
public sealed class Waiter : Behaviour
{
    public IEnumerator<Wait> LongWait()
    {
        yield return Wait.Seconds(1e9);
    }
}

/// <summary>
/// The scene core's hot paths: a frame that resumes 1,000 waiting routines (their waits not yet over), a frame of
/// an empty scene for comparison, and instantiating a 50-node template with references inside it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class SceneBenchmarks
{
    private GameLoop _routines = null!;
    private GameLoop _empty = null!;
    private GameScene _scene = null!;
    private Node _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _routines = Loop(scene =>
        {
            var node = scene.Add(new Node("waiters"));
            var waiter = node.AddComponent<Waiter>();
            for (var i = 0; i < 1000; i++) waiter.StartCoroutine(waiter.LongWait());
        });
        _empty = Loop(_ => { });
        _scene = Loop(_ => { }).Scene!;
        _template = Template(50);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Frame(1.0 / 60.0);

    [Benchmark]
    public void FrameWith1000WaitingRoutines() => _routines.Frame(1.0 / 60.0);

    [Benchmark]
    public Node Instantiate50NodeTemplate()
    {
        var copy = _scene.Instantiate(_template);
        // Taken out again at once so the scene stays the same size from one call to the next.
        copy.RemoveFromTree();
        return copy;
    }

    internal static GameLoop Loop(Action<GameScene> fill)
    {
        var services = StandInServices.Create();
        var loop = new GameLoop(services, (name, s) => new GameScene(name, s));
        loop.LoadSceneNow("Bench");
        fill(loop.Scene!);
        return loop;
    }

    internal static Node Template(int count)
    {
        var root = new Node("root");
        var nodes = new List<Node> { root };
        for (var i = 1; i < count; i++)
        {
            var node = new Node($"n{i}") { LocalPosition = new Vector3(i, 0, 0) };
            node.SetParent(nodes[(i - 1) / 3]);
            nodes.Add(node);
        }
        for (var i = 0; i < count; i++) nodes[i].AddComponent<Linked>().partner = nodes[(i * 7) % count];
        return root;
    }
}
