using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>Compares nodes by their place in the scene tree: ancestors first, then earlier siblings.</summary>
internal static class TreeOrder
{
    // Cached delegates: sorting with a comparer object would wrap it in a new delegate on every sort.
    public static readonly Comparison<Canvas> CanvasOrder = (a, b) => Compare(a.Node, b.Node);

    public static readonly Comparison<UiElement> DrawOrder = CompareDraw;

    /// <summary>Draw order: canvas sort order, then the canvas layer's tree order, then the walk order inside it.</summary>
    private static int CompareDraw(UiElement a, UiElement b)
    {
        var c = a.LayerSort.CompareTo(b.LayerSort);
        if (c != 0) return c;
        c = a.LayerIndex.CompareTo(b.LayerIndex);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public static int Compare(Node a, Node b)
    {
        if (a == b) return 0;
        var da = Depth(a);
        var db = Depth(b);
        var x = a;
        var y = b;
        for (var d = da; d > db; d--) x = x.Parent!;
        for (var d = db; d > da; d--) y = y.Parent!;
        if (x == y) return da.CompareTo(db);
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
