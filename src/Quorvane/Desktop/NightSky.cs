using System.Numerics;
using Raylib_cs;
using EngineColor = Quorvane.Engine.Rendering.Color;

namespace Quorvane.App.Desktop;

/// <summary>
/// The sky behind the world. By day the camera's colour, flat. As the run darkens it (the colour changes every fifty
/// points), the same colour fills the top and fades into a deep glow at the bottom, and stars come out that drift
/// slowly as the camera climbs, so a dark sky has depth; the colour the run picks stays the sky's own.
/// </summary>
internal static class NightSky
{
    private const int StarCount = 70;

    // The glow the bottom of a night sky fades into.
    private static readonly Vector3 Glow = new(58, 46, 112);

    /// <summary>How dark the sky is: 0 for the day sky and anything as light, 1 for a near-black sky.</summary>
    public static float Darkness(EngineColor sky)
    {
        var luminance = (0.2126f * sky.R + 0.7152f * sky.G + 0.0722f * sky.B) / 255f;
        return Math.Clamp((0.55f - luminance) / 0.45f, 0f, 1f);
    }

    /// <summary>The colour of the sky's bottom edge: the sky's own by day, nearer the glow the darker it is.</summary>
    public static Color Bottom(EngineColor sky)
    {
        var t = Darkness(sky) * 0.75f;
        var c = Vector3.Lerp(new Vector3(sky.R, sky.G, sky.B), Glow, t);
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)255);
    }

    /// <summary>
    /// What the window is cleared to before the frame: a flat day sky's own colour (opaque), which <see cref="Draw"/>
    /// then leaves as it is, or black under a night sky, which it paints whole. A see-through sky colour is taken as
    /// it looks over black, as it did when it was painted over the black clear.
    /// </summary>
    public static Color ClearColor(EngineColor sky) =>
        Darkness(sky) <= 0f ? new Color(OverBlack(sky.R, sky.A), OverBlack(sky.G, sky.A), OverBlack(sky.B, sky.A), (byte)255) : Color.Black;

    private static byte OverBlack(byte channel, byte alpha) => (byte)((channel * alpha + 127) / 255);

    /// <summary>
    /// Draws the sky into the view, on a window cleared to <see cref="ClearColor"/>; <paramref name="climbPixels"/> is how
    /// far the camera has climbed, in view pixels.
    /// </summary>
    public static void Draw(Viewport view, EngineColor sky, float climbPixels, double now)
    {
        var top = WorldRenderer.ToRaylib(sky);
        var darkness = Darkness(sky);
        if (darkness <= 0f) return;
        Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, view.Height, top, Bottom(sky));
        var scale = view.Height / 960f;
        for (var i = 0; i < StarCount; i++)
        {
            var x = Hash(i, 1) * view.Width;
            // Far away: the stars drift at a tenth of the climb, wrapping round the view.
            var y = (Hash(i, 2) * view.Height + climbPixels * 0.1f) % view.Height;
            if (y < 0) y += view.Height;
            var twinkle = 0.65f + 0.35f * MathF.Sin((float)now * (1f + 2f * Hash(i, 3)) + 6.283f * Hash(i, 4));
            var alpha = darkness * twinkle * (0.45f + 0.55f * Hash(i, 5));
            var radius = (0.8f + 1.4f * Hash(i, 6) * Hash(i, 6)) * scale;
            Raylib.DrawCircleV(new Vector2(view.X + x, view.Y + y), radius, new Color((byte)255, (byte)250, (byte)235, (byte)(alpha * 255)));
        }
    }

    // A fixed pseudo-random number in [0, 1) for a star and one of its properties: the same sky in every frame and run.
    private static float Hash(int star, int property)
    {
        var h = (uint)(star * 374761393 + property * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
