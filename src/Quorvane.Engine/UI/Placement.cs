using System.Numerics;

namespace Quorvane.Engine.UI;

/// <summary>Where a UI node sits: its local rectangle (size and pivot) and the matrices to its top canvas and to the screen.</summary>
internal readonly record struct Placement(Matrix3x2 ToCanvas, Vector2 Size, Vector2 Pivot, Canvas Root, Matrix3x2 ToScreen)
{
    /// <summary>The local rectangle's smallest corner, relative to the pivot.</summary>
    public Vector2 LocalMin => -Pivot * Size;

    /// <summary>The local rectangle relative to the pivot.</summary>
    public UiRect LocalRect => new(LocalMin.X, LocalMin.Y, Size.X, Size.Y);

    /// <summary>The bounding box of the rectangle under a matrix.</summary>
    public UiRect Bounds(Matrix3x2 m)
    {
        var min = LocalMin;
        var max = min + Size;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), m);
        var c = Vector2.Transform(max, m);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), m);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>True when a screen point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        var local = Vector2.Transform(screen, inverse) - LocalMin;
        return local.X >= 0 && local.Y >= 0 && local.X <= Size.X && local.Y <= Size.Y;
    }
}
