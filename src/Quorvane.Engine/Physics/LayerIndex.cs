using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Quorvane.Engine.Physics;

/// <summary>The broad phase's proxies listed by each layer (category bit) their fixture is on, kept as the library reports them.</summary>
internal sealed class LayerIndex
{
    private const int Layers = 32;

    private readonly List<int>[] _byLayer = new List<int>[Layers];
    private Category[] _indexed = new Category[64];

    public LayerIndex()
    {
        for (var i = 0; i < Layers; i++) _byLayer[i] = [];
    }

    /// <summary>Lists the proxy under the given layers, replacing what it was listed under.</summary>
    /// <remarks>Proxy ids are the tree's node ids, below its node capacity: the list of proxies grows to that capacity at
    /// once, and so does a layer's list when it fills, so they grow again only when the library's tree grows its own pool.</remarks>
    public void Set(int proxy, Category layers, int treeCapacity)
    {
        if (proxy >= _indexed.Length) Array.Resize(ref _indexed, Math.Max(proxy + 1, treeCapacity));
        if (_indexed[proxy] == layers) return;
        Remove(proxy);
        _indexed[proxy] = layers;
        for (var bits = (uint)layers; bits != 0; bits &= bits - 1)
        {
            var list = _byLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)];
            // A layer never lists more proxies than the tree has nodes: a full list goes to that size at once, rather
            // than doubling each time a climb meets more of the layer's bodies than before.
            if (list.Count == list.Capacity) list.Capacity = Math.Max(Math.Max(list.Capacity * 2, 4), treeCapacity);
            list.Add(proxy);
        }
    }

    /// <summary>Takes the proxy off every list.</summary>
    public void Remove(int proxy)
    {
        if (proxy >= _indexed.Length) return;
        for (var bits = (uint)_indexed[proxy]; bits != 0; bits &= bits - 1)
        {
            var list = _byLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)];
            var at = list.IndexOf(proxy);
            list[at] = list[^1];
            list.RemoveAt(list.Count - 1);
        }
        _indexed[proxy] = Category.None;
    }

    /// <summary>How many listings the layers hold (a proxy on two of them counts twice).</summary>
    public int CountIn(Category layers)
    {
        var count = 0;
        for (var bits = (uint)layers; bits != 0; bits &= bits - 1) count += _byLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)].Count;
        return count;
    }

    /// <summary>Hands every proxy listed under the layers to the broad phase's test against a moved proxy's fat box.</summary>
    public void ForEachIn(Category layers, FilteredBroadPhase broadPhase, in AABB queryFat)
    {
        for (var bits = (uint)layers; bits != 0; bits &= bits - 1)
        {
            var list = _byLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)];
            for (var i = 0; i < list.Count; i++) broadPhase.TestOne(list[i], queryFat);
        }
    }
}
