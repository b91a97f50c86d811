using nkast.Aether.Physics2D.Dynamics;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>The broad phase's lists of proxies by layer, which a climbing frame must keep up without allocating.</summary>
public class LayerIndexTests
{
    private const int TreeCapacity = 1024;

    [Fact]
    public void A_layer_that_meets_more_proxies_than_ever_before_grows_its_list_once_to_the_tree_s_size()
    {
        var index = new LayerIndex();
        // A climb meets a few coins at first, and later more of them at once than ever before.
        for (var proxy = 0; proxy < 5; proxy++) index.Set(proxy, Category.Cat3, TreeCapacity);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var proxy = 5; proxy < TreeCapacity; proxy++) index.Set(proxy, Category.Cat3, TreeCapacity);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(TreeCapacity, index.CountIn(Category.Cat3));
        Assert.InRange(bytes, 0, TreeCapacity * sizeof(int) + 64);
    }

    [Fact]
    public void Proxies_listed_moved_and_removed_are_counted_under_their_layers_only()
    {
        var index = new LayerIndex();
        index.Set(0, Category.Cat1, TreeCapacity);
        index.Set(1, Category.Cat1 | Category.Cat2, TreeCapacity);
        index.Set(2, Category.Cat2, TreeCapacity);
        index.Set(2, Category.Cat3, TreeCapacity);
        index.Remove(0);

        Assert.Equal((1, 1, 1), (index.CountIn(Category.Cat1), index.CountIn(Category.Cat2), index.CountIn(Category.Cat3)));
        Assert.Equal(3, index.CountIn(Category.Cat1 | Category.Cat2 | Category.Cat3));
    }
}
