using System.Numerics;
using Quorvane.Engine.Loop;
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
    private readonly UiWalker _walker = new();
    private readonly PointerDispatch _pointer;

    /// <summary>Creates the system; scenes make it when their first canvas starts running.</summary>
    public UiSystem() => _pointer = new PointerDispatch(this);

    /// <summary>Runs after the other systems, so the frame-end layout sees what animation moved.</summary>
    public override int Order => 1000;

    /// <summary>How far, in screen pixels, the pointer must move before a scroll view takes a press over as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer was over a widget that catches it, as of this frame's dispatch.</summary>
    public bool IsPointerOverUi { get; private set; }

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
            else Scene.Hooks.Guard(field, "typing", () => field.ApplyTyping(input));
        }
        IsPointerOverUi = HitTest(input.PointerPosition) is not null;
    }

    /// <inheritdoc />
    public override void EndFrame(in FrameTime time)
    {
        var dt = time.DeltaF;
        for (var i = 0; i < _scrolls.Count; i++) _scrolls[i].Step(dt);
        _walker.Walk(_canvases, collect: false, forDrawing: false);
    }

    /// <inheritdoc />
    protected override void OnDetached()
    {
        _canvases.Clear();
        _scrolls.Clear();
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

    /// <summary>Moves typing to a field (or nowhere), ending the edit of the field that had it.</summary>
    internal void SetFocus(InputField? field)
    {
        if (FocusedInput == field) return;
        var previous = FocusedInput;
        FocusedInput = field;
        if (previous is { IsRunning: true }) previous.EndEdit();
    }

    internal void DropFocus() => FocusedInput = null;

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
