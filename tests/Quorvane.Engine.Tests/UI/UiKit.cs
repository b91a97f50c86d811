using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

/// <summary>Builds UI trees in code and runs them in a loaded scene with a headless driver.</summary>
internal static class UiKit
{
    /// <summary>A top canvas of the default 1080 × 1920 reference size.</summary>
    public static Node Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<Canvas>().SortOrder = sortOrder;
        return node;
    }

    /// <summary>A node with a rectangle.</summary>
    public static Node Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return node;
    }

    /// <summary>A fixed-size box whose centre sits at a point of the parent measured from its bottom-left corner.</summary>
    public static Node Box(string name, float x, float y, float width, float height) =>
        Rect(name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A rectangle that fills its parent.</summary>
    public static Node Fill(string name) => Rect(name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Node With<T>(this Node node, Action<T>? setup = null) where T : Component, new()
    {
        var c = node.AddComponent<T>();
        setup?.Invoke(c);
        return node;
    }

    public static Node Holding(this Node parent, params Node[] children)
    {
        foreach (var child in children) child.SetParent(parent);
        return parent;
    }

    public static RectTransform Rt(this Node node) => node.GetComponent<RectTransform>()!;

    /// <summary>Bindings that write labels into the probe's journal.</summary>
    public static MethodBinding[] Log(Node probeNode, params string[] labels) =>
        [.. labels.Select(l => new MethodBinding(probeNode, nameof(UiProbe.Mark), l))];

    /// <summary>A canvas-space point (y up) as screen pixels, for the default canvas on a 1080 × 1920 screen.</summary>
    public static Vector2 Screen(float x, float y) => new(x, 1920 - y);
}

/// <summary>A loaded scene holding the given top nodes and a probe node whose journal records widget events.</summary>
internal sealed class UiWorld
{
    public UiWorld(params Node[] roots)
    {
        Probe = new Node("Probe");
        Journal = Probe.AddComponent<UiProbe>().Journal;
        World = World.Standalone(() => [Probe, .. roots]);
    }

    public World World { get; }

    public Node Probe { get; }

    public List<string> Journal { get; }

    public GameScene Scene => World.Scene;

    public UiSystem Ui => World.Scene.GetSystem<UiSystem>();

    public Quorvane.Engine.Loop.HeadlessDriver Driver => World.Driver;

    public Vector2 ScreenSize
    {
        get => World.Loop.ScreenSize;
        set => World.Loop.ScreenSize = value;
    }

    /// <summary>Holds the pointer down at a screen point for one frame.</summary>
    public void Down(Vector2 at)
    {
        Driver.HoldPointer(true, at);
        Driver.Frame();
    }

    /// <summary>Moves the held pointer to a point over the given number of frames in equal steps.</summary>
    public void MoveTo(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            Driver.HoldPointer(true, Vector2.Lerp(from, to, i / (float)frames));
            Driver.Frame();
        }
    }

    /// <summary>Lets the pointer go at a screen point.</summary>
    public void Up(Vector2 at)
    {
        Driver.HoldPointer(false, at);
        Driver.Frame();
    }

    public List<UiDrawable> Drawables()
    {
        var list = new List<UiDrawable>();
        Ui.CollectDrawables(list);
        return list;
    }
}

/// <summary>Records the labels its bindings pass in.</summary>
public sealed class UiProbe : Behaviour
{
    public List<string> Journal = [];

    public void Mark(string label) => Journal.Add(label);

    public void Fail() => throw new InvalidOperationException("boom");
}
