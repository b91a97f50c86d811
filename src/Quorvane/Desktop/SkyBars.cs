using Raylib_cs;
using EngineColor = Quorvane.Engine.Rendering.Color;

namespace Quorvane.App.Desktop;

/// <summary>
/// The window beyond the 9:16 game view (a wide or full-screen window) filled with the game's own sky, its colour of the
/// moment extended to the window's edges and darkening towards them, with a soft shadow where it meets the view, so the
/// bars look meant rather than missing. Nothing of the level is drawn there: what the player can touch stays in the view.
/// </summary>
internal static class SkyBars
{
    /// <summary>How much of the sky's brightness is left at the window's outer edge.</summary>
    public const float OuterShade = 0.55f;

    /// <summary>How much is left next to the view.</summary>
    public const float InnerShade = 0.85f;

    /// <summary>The width in window pixels of the shadow the view casts on the bars.</summary>
    public const int ShadowWidth = 24;

    /// <summary>The shadow's darkness next to the view (alpha of black).</summary>
    public const byte ShadowAlpha = 90;

    /// <summary>One band of a bar: a rectangle in window pixels and its colours at its two ends (left to right, or top to bottom).</summary>
    public readonly record struct Band(int X, int Y, int Width, int Height, bool Horizontal, EngineColor From, EngineColor To);

    /// <summary>The bands around <paramref name="view"/> in a window of the given size: none when the view fills it.</summary>
    /// <remarks>Written into <paramref name="bands"/> (room for 4: a bar and its shadow on each side), so a frame allocates nothing.</remarks>
    public static int Layout(int windowWidth, int windowHeight, Viewport view, EngineColor sky, Span<Band> bands)
    {
        var n = 0;
        if (view.IsEmpty) return 0;
        var outer = Shade(sky, OuterShade);
        var inner = Shade(sky, InnerShade);
        var shadow = new EngineColor(0, 0, 0, ShadowAlpha);
        var clear = new EngineColor(0, 0, 0, 0);
        if (view.X > 0)
        {
            var right = view.X + view.Width;
            bands[n++] = new Band(0, 0, view.X, windowHeight, true, outer, inner);
            bands[n++] = new Band(right, 0, windowWidth - right, windowHeight, true, inner, outer);
            var w = Math.Min(ShadowWidth, view.X);
            // The shadows go last, over the bars they darken.
            bands[n++] = new Band(view.X - w, 0, w, windowHeight, true, clear, shadow);
            bands[n++] = new Band(right, 0, Math.Min(ShadowWidth, windowWidth - right), windowHeight, true, shadow, clear);
        }
        else if (view.Y > 0)
        {
            var bottom = view.Y + view.Height;
            bands[n++] = new Band(0, 0, windowWidth, view.Y, false, outer, inner);
            bands[n++] = new Band(0, bottom, windowWidth, windowHeight - bottom, false, inner, outer);
            var h = Math.Min(ShadowWidth, view.Y);
            bands[n++] = new Band(0, view.Y - h, windowWidth, h, false, clear, shadow);
            bands[n++] = new Band(0, bottom, windowWidth, Math.Min(ShadowWidth, windowHeight - bottom), false, shadow, clear);
        }
        return n;
    }

    /// <summary>The sky's colour with its brightness scaled by <paramref name="share"/>, opaque.</summary>
    public static EngineColor Shade(EngineColor sky, float share) =>
        new((byte)(sky.R * share), (byte)(sky.G * share), (byte)(sky.B * share));

    /// <summary>Draws the bands of the current frame; call with no scissor set.</summary>
    public static void Draw(int windowWidth, int windowHeight, Viewport view, EngineColor sky)
    {
        Span<Band> bands = stackalloc Band[4];
        var n = Layout(windowWidth, windowHeight, view, sky, bands);
        for (var i = 0; i < n; i++)
        {
            var b = bands[i];
            if (b.Width <= 0 || b.Height <= 0) continue;
            if (b.Horizontal) Raylib.DrawRectangleGradientH(b.X, b.Y, b.Width, b.Height, WorldRenderer.ToRaylib(b.From), WorldRenderer.ToRaylib(b.To));
            else Raylib.DrawRectangleGradientV(b.X, b.Y, b.Width, b.Height, WorldRenderer.ToRaylib(b.From), WorldRenderer.ToRaylib(b.To));
        }
    }
}
