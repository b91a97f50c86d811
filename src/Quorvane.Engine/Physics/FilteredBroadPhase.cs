using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Quorvane.Engine.Physics;

/// <summary>
/// The library's broad phase with a cheaper search for new pairs: the same pairs reach the contact manager in the same
/// order, minus those its layer test would refuse at once.
/// </summary>
/// <remarks>
/// The library lists every overlap of each moved proxy, sorts the list with a comparer and hands each pair to the
/// contact manager, which drops the pairs whose layers do not meet before it does anything else. The camera's view box
/// overlaps most of the screen and moves every step, so most of that list was sorted only to be dropped. Here those pairs
/// are left out before the sort (the library's own test of groups and layers, which nothing else depends on), and the
/// rest are sorted as integer keys in the library's order (second proxy, then first). The view box meets only the
/// muzzle and shell markers, so its search tests those few (<see cref="LayerIndex"/>) instead of walking the tree down
/// to everything on screen. The tree, the proxies and the list of moved proxies stay the library's; only the search
/// reads them.
/// </remarks>
internal sealed class FilteredBroadPhase : DynamicTreeBroadPhase, IBroadPhase
{
    private const int NoProxy = -1;

    /// <summary>Up to this many proxies of the layers a moved proxy meets are tested one by one instead of walking the tree.</summary>
    internal const int MostTestedOneByOne = 32;

    private readonly BroadPhaseQueryCallback _onOverlap;
    private readonly LayerIndex _layers = new();
    private DynamicTree<FixtureProxy> _tree = null!;
    private long[] _pairs = new long[64];
    private int _pairCount;
    private int _queryProxy;
    private Fixture? _queryFixture;

    public FilteredBroadPhase() => _onOverlap = OnOverlap;

    /// <summary>Pairs left out since the broad phase was made because their layers do not meet.</summary>
    public long Refused { get; private set; }

    /// <summary>Moved proxies whose pairs were found among the few proxies of the layers they meet rather than in the tree.</summary>
    public long SearchedByLayer { get; private set; }

    void IBroadPhase<FixtureProxy>.SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        SetProxy(proxyId, ref proxy);
        _layers.Set(proxyId, proxy.Fixture.CollisionCategories, TreeCapacity());
    }

    void IBroadPhase<FixtureProxy>.RemoveProxy(int proxyId)
    {
        _layers.Remove(proxyId);
        RemoveProxy(proxyId);
    }

    // The library touches a fixture's proxies whenever its layers or group change: the index follows.
    void IBroadPhase<FixtureProxy>.TouchProxy(int proxyId)
    {
        TouchProxy(proxyId);
        _layers.Set(proxyId, GetProxy(proxyId).Fixture.CollisionCategories, TreeCapacity());
    }

    void IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
    {
        _tree = Fields<FixtureProxy>.Tree(this);
        var moves = Fields<FixtureProxy>.MoveBuffer(this);
        ref var moveCount = ref Fields<FixtureProxy>.MoveCount(this);
        _pairCount = 0;
        for (var i = 0; i < moveCount; i++)
        {
            _queryProxy = moves[i];
            if (_queryProxy == NoProxy) continue;
            _queryFixture = _tree.GetUserData(_queryProxy).Fixture;
            var fat = _tree.GetFatAABB(_queryProxy);
            // A fixture without a group meets only the layers in its mask; when they hold few proxies, testing those
            // finds the same overlaps as the walk down the tree (the same test on the same fat boxes).
            var meets = _queryFixture.CollidesWith;
            if (_queryFixture.CollisionGroup == 0 && _layers.CountIn(meets) <= MostTestedOneByOne)
            {
                SearchedByLayer++;
                _layers.ForEachIn(meets, this, fat);
            }
            else
            {
                _tree.Query(_onOverlap, ref fat);
            }
        }
        moveCount = 0;
        _queryFixture = null;
        Array.Sort(_pairs, 0, _pairCount);
        for (var i = 0; i < _pairCount;)
        {
            var key = _pairs[i];
            callback((int)(key & uint.MaxValue), (int)(key >> 32));
            // A pair found from both of its moved proxies (or through two of its layers) is reported once.
            do i++;
            while (i < _pairCount && _pairs[i] == key);
        }
    }

    private int TreeCapacity() => Fields<FixtureProxy>.NodeCapacity(Fields<FixtureProxy>.Tree(this));

    /// <summary>A proxy of a layer the moved proxy meets: kept when the fat boxes overlap, as the tree's walk keeps it.</summary>
    internal void TestOne(int proxy, in AABB queryFat)
    {
        var fat = _tree.GetFatAABB(proxy);
        if (AABB.TestOverlap(ref fat, ref Unsafe.AsRef(in queryFat))) OnOverlap(proxy);
    }

    private bool OnOverlap(int proxy)
    {
        if (proxy == _queryProxy) return true;
        if (!Meet(_queryFixture!, _tree.GetUserData(proxy).Fixture))
        {
            Refused++;
            return true;
        }
        // Grown to the tree's size at once when full, so a climb that meets more pairs than any step before it does not
        // allocate step after step on its way up.
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, Math.Max(_pairs.Length * 2, TreeCapacity()));
        _pairs[_pairCount++] = PairKey(Math.Min(proxy, _queryProxy), Math.Max(proxy, _queryProxy));
        return true;
    }

    /// <summary>The library's pair order as one number: by the larger proxy id, then by the smaller.</summary>
    internal static long PairKey(int first, int second) => ((long)second << 32) | (uint)first;

    /// <summary>The contact manager's own filter: a shared non-zero group decides alone, else both layer masks must admit the other.</summary>
    internal static bool Meet(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;
    }

    // The runtime binds field accessors of a generic type only from a generic type with the same parameters.
    private static class Fields<TNode> where TNode : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_tree")]
        public static extern ref DynamicTree<TNode> Tree(DynamicTreeBroadPhase<TNode> broadPhase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveBuffer")]
        public static extern ref int[] MoveBuffer(DynamicTreeBroadPhase<TNode> broadPhase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
        public static extern ref int MoveCount(DynamicTreeBroadPhase<TNode> broadPhase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCapacity")]
        public static extern ref int NodeCapacity(DynamicTree<TNode> tree);
    }
}
