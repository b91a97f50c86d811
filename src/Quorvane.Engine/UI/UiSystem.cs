using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// The scene's UI: at the start of each frame it hit-tests the pointer (screen pixels, y down) and sends presses,
/// drags, releases, clicks and typing to the widgets; at the end of the frame it moves gliding scroll views and lays
/// out the canvases. The backend reads the frame's drawables, bottom-most first, through <see cref="CollectDrawables"/>.
/// </summary>
public sealed class UiSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<ScrollRect> _scrolls = [];
    private readonly List<LayoutGroup> _groups = [];
    private readonly UiWalker _walker = new();
    private readonly PointerDispatch _pointer;
    private readonly Func<Node, RectangleF?> _triggerRectangle = TriggerRectangle;
    private long _overFrame = -1;
    private Vector2 _overAt;
    private bool _over;

    /// <summary>Creates the system; scenes make it when their first canvas starts running.</summary>
    public UiSystem() => _pointer = new PointerDispatch(this);

    /// <summary>Late, so the frame-end layout sees what animation moved, yet before the UI triggers (1000) compare rectangles.</summary>
    public override int Order => 900;

    /// <summary>How far, in screen pixels, the pointer must move before a scroll view takes a press over as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer is over a widget that catches it; worked out when first read in a frame and kept for that frame.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            var at = Scene.Services.Input.PointerPosition;
            var frame = Scene.Time.Frame;
            if (frame != _overFrame || at != _overAt)
            {
                _over = HitTest(at) is not null;
                _overFrame = frame;
                _overAt = at;
            }
            return _over;
        }
    }

    /// <summary>The text input that typing goes to, or null.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>The topmost node under a screen point whose widget catches the pointer, or null.</summary>
    /// <remarks>Higher canvas sort orders are on top, then later canvases, later siblings and children over parents.
    /// Inactive nodes, disabled widgets, widgets with RaycastTarget off, nodes of non-interactable buttons and
    /// anything outside its masks are passed over.</remarks>
    public Node? HitTest(Vector2 screenPx)
    {
        _walker.Walk(_canvases, collect: true, forDrawing: false);
        var elements = _walker.Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.HasClip && !e.Clip.Contains(screenPx)) continue;
            if (CatchesPointer(e.Node) && e.Placement.ContainsScreenPoint(screenPx)) return e.Node;
        }
        return null;
    }

    /// <summary>Fills the list (cleared first) with this frame's drawables, bottom-most first; reusing the list allocates nothing.</summary>
    public void CollectDrawables(List<UiDrawable> into)
    {
        into.Clear();
        _walker.Walk(_canvases, collect: true, forDrawing: true);
        var elements = _walker.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var tint = e.Node.GetComponent<Button>() is { IsRunning: true } button ? button.CurrentTint : Color.White;
            var components = e.Node.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is Graphic { IsRunning: true } graphic) into.Add(DrawableBuilder.Build(e, graphic, tint, FocusedInput));
            }
        }
    }

    /// <inheritdoc />
    public override void BeginFrame(in FrameTime time)
    {
        var input = Scene.Services.Input;
        _pointer.Run(input);
        if (FocusedInput is { } field)
        {
            if (!field.IsRunning) FocusedInput = null;
            else Type(field, input);
        }
    }

    /// <inheritdoc />
    public override void EndFrame(in FrameTime time)
    {
        var dt = time.DeltaF;
        for (var i = 0; i < _scrolls.Count; i++) _scrolls[i].Step(dt);
        // Of the canvases' layout, only the layout groups change anything, so only they are laid out, each in its
        // placement of now (placing a node lays out the groups above it first); walking every node cost a frame dearly.
        for (var i = 0; i < _groups.Count; i++)
        {
            var group = _groups[i];
            if (group.IsRunning && OnShownCanvases(group.Node) && UiLayout.TryPlace(group.Node, out var place)) group.Apply(place.Size);
        }
        // UI triggers (carousel entries meeting the centre marker) overlap by their laid-out rectangles.
        if (Scene.FindSystem<UiTriggerSystem>() is { RectangleSource: null } triggers) triggers.RectangleSource = _triggerRectangle;
    }

    /// <summary>A UI node's bounding box in canvas units (x, y the lower-left corner), or null for a node without a rectangle on a canvas.</summary>
    public static RectangleF? TriggerRectangle(Node node)
    {
        if (node.GetComponent<RectTransform>() is null || !UiLayout.TryPlace(node, out var p)) return null;
        var r = p.Bounds(p.ToCanvas);
        return new RectangleF(r.X, r.Y, r.Width, r.Height);
    }

    /// <inheritdoc />
    protected override void OnDetached()
    {
        _canvases.Clear();
        _scrolls.Clear();
        _groups.Clear();
        FocusedInput = null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(ScrollRect scroll)
    {
        if (!_scrolls.Contains(scroll)) _scrolls.Add(scroll);
    }

    internal void Unregister(ScrollRect scroll) => _scrolls.Remove(scroll);

    internal void Register(LayoutGroup group)
    {
        if (!_groups.Contains(group)) _groups.Add(group);
    }

    internal void Unregister(LayoutGroup group) => _groups.Remove(group);

    /// <summary>Moves typing to a field (or nowhere), ending the edit of the field that had it.</summary>
    internal void SetFocus(InputField? field)
    {
        if (FocusedInput == field) return;
        var previous = FocusedInput;
        FocusedInput = field;
        if (previous is { IsRunning: true }) previous.EndEdit();
    }

    internal void DropFocus() => FocusedInput = null;

    // Kept apart so the closure is only made in frames that type into a field.
    private void Type(InputField field, InputState input) => Scene.Hooks.Guard(field, "typing", () => field.ApplyTyping(input));

    // A switched-off canvas on the way up hides the group, as it hides everything on it.
    private static bool OnShownCanvases(Node node)
    {
        var shown = false;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() is not { } canvas) continue;
            if (!canvas.IsRunning) return false;
            shown = true;
        }
        return shown;
    }

    private static bool CatchesPointer(Node node)
    {
        var catches = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsRunning) continue;
            if (c is Button { Interactable: false }) return false;
            if (c is Graphic { RaycastTarget: true } or PressArea { RaycastTarget: true }) catches = true;
        }
        return catches;
    }
}
