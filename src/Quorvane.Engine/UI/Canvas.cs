using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.UI;

/// <summary>
/// A screen-space canvas drawn over the world. Canvas units come from a portrait reference resolution
/// (1080 × 1920 unless set) scaled to the screen. Canvas space has its origin at the canvas's bottom-left
/// corner and y pointing up, like the world; screen space is in pixels from the top-left with y down.
/// A top canvas always covers its screen area, whatever its node's position, scale or rectangle say; a canvas inside
/// another takes its place from its rectangle there and draws as its own layer at its own sort order.
/// </summary>
public sealed class Canvas : Component
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    /// <summary>The design size in canvas units.</summary>
    [Content.ContentRange(0, AboveMin = true)]
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>How the reference size maps to the screen (a top canvas only).</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FitInside;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales by width, 1 by height, between blends.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Higher orders draw above lower ones; equal orders draw in tree order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The sound of a click on the canvas's buttons that name none of their own; empty is silent.</summary>
    /// <remarks>The nearest canvas that names one wins, so a nested canvas may leave it empty and use its parent's.</remarks>
    public string ButtonSound { get; set; } = "";

    /// <summary>True when no ancestor carries a canvas: this canvas is fixed to the screen.</summary>
    public bool IsRoot => Node?.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The top canvas this one belongs to (itself when it is a top canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var n = Node?.Parent; n is not null; n = n.Parent)
            {
                if (n.GetComponent<Canvas>() is { } c) root = c;
            }
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => RootCanvas.ComputeFit().Scale;

    /// <summary>The canvas size in canvas units (the reference size when fitting inside).</summary>
    public Vector2 Size => RootCanvas.ComputeFit().Size;

    /// <summary>The screen size in pixels this canvas scales to: the app's, or the reference size without an app.</summary>
    public Vector2 ScreenSize => Scene?.Services.App?.ScreenSize ?? ReferenceResolution;

    /// <summary>Maps a canvas point (y up) to screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, RootCanvas.ComputeFit().ToScreen);

    /// <summary>Maps screen pixels to a canvas point; the origin when the screen has no size.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) =>
        Matrix3x2.Invert(RootCanvas.ComputeFit().ToScreen, out var inverse) ? Vector2.Transform(screenPoint, inverse) : Vector2.Zero;

    /// <inheritdoc />
    protected internal override void OnBecameRunning() => Scene!.GetSystem<UiSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnBecameIdle() => Scene?.FindSystem<UiSystem>()?.Unregister(this);

    internal CanvasFit ComputeFit()
    {
        var screen = ScreenSize;
        var reference = ReferenceResolution;
        if (!(screen.X > 0 && screen.Y > 0 && reference.X > 0 && reference.Y > 0) || !float.IsFinite(screen.X + screen.Y))
        {
            // A minimised window has no size: nothing is drawn and nothing is hit until it has one again.
            return new CanvasFit(0, reference, new Matrix3x2());
        }
        float scale;
        Vector2 size;
        Vector2 offset;
        if (ScaleMode == CanvasScaleMode.MatchWidthOrHeight)
        {
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var logW = MathF.Log2(screen.X / reference.X);
            var logH = MathF.Log2(screen.Y / reference.Y);
            scale = MathF.Pow(2, logW + (logH - logW) * match);
            size = screen / scale;
            offset = Vector2.Zero;
        }
        else
        {
            scale = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
            size = reference;
            offset = (screen - reference * scale) / 2;
        }
        // Flip y: canvas y grows upwards from the bottom edge, screen y downwards from the top edge.
        var toScreen = new Matrix3x2(scale, 0, 0, -scale, offset.X, offset.Y + size.Y * scale);
        return new CanvasFit(scale, size, toScreen);
    }
}
