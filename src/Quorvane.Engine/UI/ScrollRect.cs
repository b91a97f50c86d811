using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> with the pointer inside the viewport (this node's rectangle unless
/// <see cref="Viewport"/> is set); released content glides on with <see cref="Inertia"/> and, when elastic, springs
/// back from past an end. Positions and speeds are in the content's parent's units (canvas units when unscaled).
/// The normalized position is 0 at the left (bottom) end and 1 at the right (top) end.
/// </summary>
public sealed class ScrollRect : Component
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _previous;
    private bool _hasPrevious;

    /// <summary>The rectangle that scrolls; a child of the viewport as a rule.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; null means this node's rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the ends of the content.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the spring back from past an end takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether released content glides on.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the glide speed left after one second (0..1).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Called when a drag starts (the pointer moved past the drag threshold).</summary>
    public MethodBinding[] OnBeginDrag { get; set; } = [];

    /// <summary>Called on every frame in which a drag moved the pointer.</summary>
    public MethodBinding[] OnDrag { get; set; } = [];

    /// <summary>Called when the dragging pointer comes up.</summary>
    public MethodBinding[] OnEndDrag { get; set; } = [];

    /// <summary>The content's speed in units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while a pointer drags the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Where the view is along the content, per axis: 0 at the left or bottom end, 1 at the right or top end; may go past while overscrolled.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>The horizontal part of <see cref="NormalizedPosition"/>.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>The vertical part of <see cref="NormalizedPosition"/>.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    internal void PointerDown() => Velocity = Vector2.Zero;

    internal void BeginDrag(Vector2 pressScreen)
    {
        if (Content?.Node?.Parent is not { } space) return;
        IsDragging = true;
        UiLayout.TryScreenToLocal(space, pressScreen, out _pointerStartLocal);
        _contentStart = Content.AnchoredPosition;
        UiEvents.Fire(this, OnBeginDrag, "begin drag");
    }

    internal void Drag(Vector2 screen)
    {
        if (!IsDragging || Content?.Node?.Parent is not { } space || !UiLayout.TryScreenToLocal(space, screen, out var local)) return;
        var delta = Mask(local - _pointerStartLocal);
        var position = _contentStart + delta;
        if (MovementType != ScrollMovement.Unrestricted && TryGetBounds(out var view, out var content))
        {
            var offset = Offset(view, content, position - Content.AnchoredPosition);
            position += offset;
            if (MovementType == ScrollMovement.Elastic)
            {
                // Past an end the content follows the pointer less and less.
                if (offset.X != 0) position.X -= ScrollMath.RubberDelta(offset.X, view.Width);
                if (offset.Y != 0) position.Y -= ScrollMath.RubberDelta(offset.Y, view.Height);
            }
        }
        Content.AnchoredPosition = position;
        UiEvents.Fire(this, OnDrag, "drag");
    }

    internal void EndDrag()
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (IsRunning) UiEvents.Fire(this, OnEndDrag, "end drag");
    }

    /// <summary>Once per frame: measures the drag speed, or glides and springs back.</summary>
    internal void Step(float dt)
    {
        if (Content?.Node is null || dt <= 0 || !TryGetBounds(out var view, out var content)) return;
        var anchored = Content.AnchoredPosition;
        if (!IsDragging)
        {
            var offset = Offset(view, content, Vector2.Zero);
            if (offset != Vector2.Zero || Velocity != Vector2.Zero)
            {
                var x = StepAxis(anchored.X, offset.X, Velocity.X, Horizontal, dt, out var vx);
                var y = StepAxis(anchored.Y, offset.Y, Velocity.Y, Vertical, dt, out var vy);
                var position = new Vector2(x, y);
                if (MovementType == ScrollMovement.Clamped) position += Offset(view, content, position - anchored);
                Velocity = new Vector2(vx, vy);
                Content.AnchoredPosition = position;
            }
        }
        else if (Inertia && _hasPrevious)
        {
            Velocity = Vector2.Lerp(Velocity, (anchored - _previous) / dt, MathF.Min(1, dt * 10));
        }
        _previous = Content.AnchoredPosition;
        _hasPrevious = true;
    }

    /// <inheritdoc />
    protected internal override void OnBecameRunning() => Scene!.GetSystem<UiSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnBecameIdle()
    {
        IsDragging = false;
        Scene?.FindSystem<UiSystem>()?.Unregister(this);
    }

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
        _hasPrevious = false;
    }

    private float StepAxis(float position, float offset, float speed, bool enabled, float dt, out float newSpeed)
    {
        newSpeed = 0;
        if (!enabled) return position;
        if (MovementType == ScrollMovement.Elastic && offset != 0)
        {
            // Within a hundredth of a unit the spring is done: land exactly so the view comes to rest.
            if (MathF.Abs(offset) < 0.01f) return position + offset;
            var result = ScrollMath.SmoothDamp(position, position + offset, ref speed, Elasticity, dt);
            newSpeed = MathF.Abs(speed) < 1 ? 0 : speed;
            return result;
        }
        if (!Inertia) return position;
        speed *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        newSpeed = MathF.Abs(speed) < 1 ? 0 : speed;
        return position + newSpeed * dt;
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>What would bring the content, moved by delta, back inside the view on each scrolling axis.</summary>
    private Vector2 Offset(UiRect view, UiRect content, Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        return new Vector2(
            Horizontal ? AxisOffset(view.X, view.XMax, min.X, max.X) : 0,
            Vertical ? AxisOffset(view.Y, view.YMax, min.Y, max.Y) : 0);
    }

    private static float AxisOffset(float viewMin, float viewMax, float min, float max) =>
        min > viewMin ? viewMin - min : max < viewMax ? viewMax - max : 0;

    private float GetNormalized(int axis)
    {
        if (!TryGetBounds(out var view, out var content)) return 0;
        var (viewMin, viewSize, contentMin, contentSize) = Axis(view, content, axis);
        if (contentSize <= viewSize) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value) || Content?.Node is null || !TryGetBounds(out var view, out var content)) return;
        var (viewMin, viewSize, contentMin, contentSize) = Axis(view, content, axis);
        var shift = viewMin - value * (contentSize - viewSize) - contentMin;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
    }

    private static (float ViewMin, float ViewSize, float ContentMin, float ContentSize) Axis(UiRect view, UiRect content, int axis) =>
        axis == 0 ? (view.X, view.Width, content.X, content.Width) : (view.Y, view.Height, content.Y, content.Height);

    /// <summary>The view and the content in the content's parent's space; content smaller than the view is widened about its pivot.</summary>
    private bool TryGetBounds(out UiRect view, out UiRect content)
    {
        view = content = default;
        if (Content?.Node?.Parent is not { } space) return false;
        var viewNode = Viewport?.Node ?? Node;
        if (!UiLayout.TryBoundsIn(viewNode, space, out view) || !UiLayout.TryBoundsIn(Content.Node, space, out content)) return false;
        var pivot = Content.Pivot;
        var x = content.X;
        var y = content.Y;
        var w = content.Width;
        var h = content.Height;
        // A short list rests at the side its pivot names instead of rattling between both ends.
        if (w < view.Width) { x -= (view.Width - w) * pivot.X; w = view.Width; }
        if (h < view.Height) { y -= (view.Height - h) * pivot.Y; h = view.Height; }
        content = new UiRect(x, y, w, h);
        return true;
    }
}
