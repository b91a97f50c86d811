using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>Compares nodes by their place in the scene tree (depth first, parents before children).</summary>
internal static class NodeOrder
{
    /// <summary>Negative when a comes before b in tree order.</summary>
    public static int Compare(Node a, Node b)
    {
        if (a == b) return 0;
        var pathA = PathOf(a);
        var pathB = PathOf(b);
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            var c = pathA[i].CompareTo(pathB[i]);
            if (c != 0) return c;
        }
        return pathA.Count.CompareTo(pathB.Count);
    }

    private static List<int> PathOf(Node node)
    {
        var path = new List<int>();
        for (var n = node; n is not null; n = n.Parent) path.Add(n.SiblingIndex);
        path.Reverse();
        return path;
    }
}
