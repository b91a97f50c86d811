using System.Numerics;

namespace Quorvane.App.Desktop;

/// <summary>The game view inside the window, in window pixels: the largest 9:16 rectangle that fits, centred, with black bars around it.</summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>The game view's width-to-height shape.</summary>
    public const int AspectWidth = 9;

    /// <summary>The game view's width-to-height shape.</summary>
    public const int AspectHeight = 16;

    /// <summary>The view's size in pixels, which is the screen size the game sees.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>True when the window has no room for a view (minimised).</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// The view for a window of the given size: full height with bars left and right when the window is wider
    /// than 9:16 (pillarbox), full width with bars above and below when it is taller (letterbox); never stretched.
    /// </summary>
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Viewport(0, 0, 0, 0);
        // Compare in integers: W/H > 9/16 exactly when 16W > 9H.
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            var width = Math.Max(1, (int)Math.Round((double)windowHeight * AspectWidth / AspectHeight, MidpointRounding.AwayFromZero));
            return new Viewport((windowWidth - width) / 2, 0, width, windowHeight);
        }
        var height = Math.Max(1, (int)Math.Round((double)windowWidth * AspectHeight / AspectWidth, MidpointRounding.AwayFromZero));
        return new Viewport(0, (windowHeight - height) / 2, windowWidth, Math.Min(height, windowHeight));
    }

    /// <summary>A window point in game-view pixels (origin at the view's top-left corner, y down); points on the bars fall outside the view's size.</summary>
    public Vector2 ToView(Vector2 window) => new(window.X - X, window.Y - Y);

    /// <summary>True when a window point lies on the view rather than on a bar.</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
