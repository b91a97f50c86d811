using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// Walks the live canvases top-down: places every active node, runs layout groups, and (when asked) lists the nodes
/// that draw or catch the pointer in draw order. Lists are reused so a frame's walk allocates nothing.
/// </summary>
internal sealed class UiWalker
{
    private readonly List<Canvas> _roots = [];
    private int _sequence;
    private int _layers;
    private bool _collect;
    private bool _forDrawing;

    /// <summary>The elements of the last collecting walk, bottom-most first.</summary>
    public List<UiElement> Elements { get; } = [];

    public void Walk(List<Canvas> canvases, bool collect, bool forDrawing)
    {
        Elements.Clear();
        _roots.Clear();
        _sequence = _layers = 0;
        _collect = collect;
        _forDrawing = forDrawing;
        foreach (var c in canvases)
        {
            if (c.IsRunning && c.IsRoot) _roots.Add(c);
        }
        _roots.Sort(TreeOrder.CanvasOrder);
        foreach (var root in _roots)
        {
            var place = UiLayout.Root(root);
            Visit(root.Node, place, default, false, root.SortOrder, _layers++);
        }
        // Usually one canvas without nested layers: the walk order is already the draw order.
        if (collect && !InDrawOrder()) Elements.Sort(TreeOrder.DrawOrder);
    }

    private bool InDrawOrder()
    {
        for (var i = 1; i < Elements.Count; i++)
        {
            if (TreeOrder.DrawOrder(Elements[i - 1], Elements[i]) > 0) return false;
        }
        return true;
    }

    private void Visit(Node node, in Placement place, UiRect clip, bool hasClip, int layerSort, int layerIndex)
    {
        if (_collect && HasContent(node)) Elements.Add(new UiElement(node, place, clip, hasClip, layerSort, layerIndex, _sequence++));
        if (node.GetComponent<RectMask>() is { IsRunning: true })
        {
            var bounds = place.Bounds(place.ToScreen);
            clip = hasClip ? clip.Intersect(bounds) : bounds;
            hasClip = true;
        }
        UiLayout.ApplyGroup(node, place.Size);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var sort = layerSort;
            var index = layerIndex;
            if (child.GetComponent<Canvas>() is { } nested)
            {
                // A switched-off canvas hides everything on it.
                if (!nested.IsRunning) continue;
                sort = nested.SortOrder;
                index = _layers++;
            }
            var scale = _forDrawing && child.GetComponent<Button>() is { IsRunning: true, IsPressed: true } button ? button.PressedScale : 1f;
            Visit(child, UiLayout.Child(place, child, scale), clip, hasClip, sort, index);
        }
    }

    private static bool HasContent(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is (Graphic or PressArea) and { IsRunning: true }) return true;
        }
        return false;
    }
}
