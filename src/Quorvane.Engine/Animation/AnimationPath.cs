using System.Globalization;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Animation;

/// <summary>Resolves node paths the way content does, without allocating, as players re-resolve them on every play.</summary>
internal static class AnimationPath
{
    /// <summary>"" or "." the node, ".." its parent, "[i]" child i, a name the first child so named, a leading "/Top" the topmost ancestor if so named.</summary>
    public static Node? Resolve(Node from, string path)
    {
        Node? node = from;
        var rest = path.AsSpan();
        if (rest.StartsWith("/"))
        {
            rest = rest[1..];
            var top = from;
            while (top.Parent is not null) top = top.Parent;
            if (!top.Name.AsSpan().SequenceEqual(NextPart(ref rest))) return null;
            node = top;
        }
        while (node is not null && !rest.IsEmpty)
        {
            var part = NextPart(ref rest);
            if (part.IsEmpty || part.SequenceEqual(".")) continue;
            if (part.SequenceEqual(".."))
            {
                node = node.Parent;
            }
            else if (part.Length > 2 && part[0] == '[' && part[^1] == ']')
            {
                if (!int.TryParse(part[1..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
                node = index < node.ChildCount ? node.GetChild(index) : null;
            }
            else
            {
                node = FindChild(node, part);
            }
        }
        return node;
    }

    private static Node? FindChild(Node node, ReadOnlySpan<char> name)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name.AsSpan().SequenceEqual(name)) return children[i];
        }
        return null;
    }

    private static ReadOnlySpan<char> NextPart(ref ReadOnlySpan<char> rest)
    {
        var slash = rest.IndexOf('/');
        ReadOnlySpan<char> part;
        if (slash < 0)
        {
            part = rest;
            rest = default;
        }
        else
        {
            part = rest[..slash];
            rest = rest[(slash + 1)..];
        }
        return part;
    }
}
