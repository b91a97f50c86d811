using System.Drawing;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>Finds which UI triggers overlap at the end of each frame and tells both sides when an overlap begins or ends.</summary>
/// <remarks>
/// Runs after the UI layout (a late system order), so rectangles are where the frame left them. Overlap means the
/// rectangles share some area; touching edges do not count. Ends are delivered before begins, so a marker that moves
/// from one entry to the next in one frame hears of the old entry first. A trigger that stops running ends its overlaps
/// at the next evaluation; only its partner is told.
/// </remarks>
public sealed class UiTriggerSystem : SceneSystem
{
    private readonly LayerMatrix _layers = new();
    private readonly List<UiTrigger> _triggers = [];
    private readonly List<RectangleF> _rects = [];
    private readonly Dictionary<long, Overlap> _overlaps = [];
    private readonly List<Overlap> _began = [];
    private readonly List<Overlap> _ended = [];
    private TriggerDispatcher _dispatch = null!;
    private int _stamp;
    private int _nextId;

    /// <inheritdoc />
    public override int Order => 1000;

    /// <summary>Supplies a node's rectangle in the shared UI space (X, Y the lower-left corner); null falls back to position and size.</summary>
    public Func<Node, RectangleF?>? RectangleSource { get; set; }

    /// <summary>UI trigger pairs overlapping as last reported.</summary>
    public int OverlapCount => _overlaps.Count;

    /// <summary>True when UI triggers of the two layers meet.</summary>
    public bool LayersMeet(int a, int b)
    {
        LayerMatrix.Check(a, nameof(a));
        LayerMatrix.Check(b, nameof(b));
        return _layers.Meets(a, b);
    }

    /// <summary>Lets UI triggers of the two layers meet or ignore each other.</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        LayerMatrix.Check(a, nameof(a));
        LayerMatrix.Check(b, nameof(b));
        _layers.Set(a, b, meet);
    }

    /// <inheritdoc />
    protected override void OnAttached() => _dispatch = new TriggerDispatcher(Scene);

    /// <inheritdoc />
    public override void EndFrame(in FrameTime time) => Evaluate();

    /// <summary>Compares the rectangles now and delivers the overlaps that began or ended since the last evaluation.</summary>
    public void Evaluate()
    {
        _stamp++;
        _rects.Clear();
        foreach (var t in _triggers) _rects.Add(RectangleOf(t));
        for (var i = 0; i < _triggers.Count; i++)
        {
            for (var j = i + 1; j < _triggers.Count; j++)
            {
                var (a, b) = (_triggers[i], _triggers[j]);
                if (!_layers.Meets(a.Layer, b.Layer) || !Overlaps(_rects[i], _rects[j])) continue;
                var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                if (!_overlaps.TryGetValue(key, out var overlap))
                {
                    overlap = new Overlap(key, a, b);
                    _overlaps.Add(key, overlap);
                    _began.Add(overlap);
                }
                overlap.Stamp = _stamp;
            }
        }
        foreach (var overlap in _overlaps.Values)
        {
            if (overlap.Stamp != _stamp) _ended.Add(overlap);
        }
        foreach (var overlap in _ended) _overlaps.Remove(overlap.Key);
        try
        {
            foreach (var o in _ended) Send(o, began: false);
            foreach (var o in _began) Send(o, began: true);
        }
        finally
        {
            _ended.Clear();
            _began.Clear();
        }
    }

    internal void Register(UiTrigger t)
    {
        if (t.Index >= 0) return;
        if (t.Id == 0) t.Id = ++_nextId;
        t.Index = _triggers.Count;
        _triggers.Add(t);
    }

    internal void Unregister(UiTrigger t)
    {
        if (t.Index < 0) return;
        var last = _triggers.Count - 1;
        if (t.Index != last)
        {
            _triggers[t.Index] = _triggers[last];
            _triggers[t.Index].Index = t.Index;
        }
        _triggers.RemoveAt(last);
        t.Index = -1;
    }

    private void Send(Overlap o, bool began)
    {
        _dispatch.Trigger(o.A.Node, o.B, began);
        _dispatch.Trigger(o.B.Node, o.A, began);
    }

    private RectangleF RectangleOf(UiTrigger t)
    {
        if (RectangleSource?.Invoke(t.Node) is { } supplied) return supplied;
        var p = t.Node.Position;
        var scale = t.Node.LossyScale;
        var w = MathF.Abs(t.Size.X * scale.X);
        var h = MathF.Abs(t.Size.Y * scale.Y);
        return new RectangleF(p.X - w / 2f, p.Y - h / 2f, w, h);
    }

    private static bool Overlaps(RectangleF a, RectangleF b) =>
        a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0
        && a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    private sealed class Overlap(long key, UiTrigger a, UiTrigger b)
    {
        public long Key { get; } = key;
        public UiTrigger A { get; } = a;
        public UiTrigger B { get; } = b;
        public int Stamp { get; set; }
    }
}
