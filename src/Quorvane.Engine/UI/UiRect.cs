using System.Numerics;

namespace Quorvane.Engine.UI;

/// <summary>An axis-aligned rectangle from its smallest corner: bottom left in canvas units (y up), top left in screen pixels (y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>The largest x.</summary>
    public float XMax => X + Width;

    /// <summary>The largest y.</summary>
    public float YMax => Y + Height;

    /// <summary>The smallest corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The largest corner.</summary>
    public Vector2 Max => new(XMax, YMax);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>A rectangle spanning two corners.</summary>
    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when the point lies inside or on the border.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public UiRect Intersect(UiRect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Max(x0, MathF.Min(XMax, other.XMax));
        var y1 = MathF.Max(y0, MathF.Min(YMax, other.YMax));
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }
}
