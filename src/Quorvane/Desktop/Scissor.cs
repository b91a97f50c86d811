using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>Keeps raylib's scissor on the current clip and changes it only when the clip changes, since every change flushes the draw batch.</summary>
internal sealed class Scissor
{
    private (int X, int Y, int W, int H)? _current;

    /// <summary>Clips drawing to a rectangle of window pixels (rounded outwards).</summary>
    public void Set(UiRect rect)
    {
        var x0 = (int)MathF.Floor(rect.X);
        var y0 = (int)MathF.Floor(rect.Y);
        var x1 = (int)MathF.Ceiling(rect.XMax);
        var y1 = (int)MathF.Ceiling(rect.YMax);
        var next = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_current == next) return;
        if (_current is not null) Raylib.EndScissorMode();
        Raylib.BeginScissorMode(next.Item1, next.Item2, next.Item3, next.Item4);
        _current = next;
    }

    /// <summary>Ends clipping.</summary>
    public void Clear()
    {
        if (_current is null) return;
        Raylib.EndScissorMode();
        _current = null;
    }
}
