using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Harness;

/// <summary>The pointer on the scene's UI as a finger would use it: a tap on a widget, a drag, a list scrolled to an entry.</summary>
public sealed partial class World
{
    /// <summary>The screen point at the centre of a UI node, where a tap lands on it.</summary>
    public Vector2 ScreenCentre(Node node) =>
        (node.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{node.Name} is no UI node.")).GetScreenRect().Center;

    /// <summary>The UI node a press at a screen point reaches, if any.</summary>
    public Node? HitTest(Vector2 screen) => Scene.FindSystem<UiSystem>()!.HitTest(screen);

    /// <summary>Taps the middle of a UI node with the pointer and runs the frame.</summary>
    public void Tap(Node node)
    {
        Driver.TapPointer(ScreenCentre(node));
        Frame();
    }

    /// <summary>Drags the pointer from one screen point to another over a few frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Driver.HoldPointer(true, from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Driver.HoldPointer(true, Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Driver.HoldPointer(false, to);
        Frame();
    }

    /// <summary>Scrolls a vertical list so that <paramref name="entry"/> starts at the top of its view, or as near as the
    /// list's end allows, and runs the frame.</summary>
    public void ScrollTo(ScrollRect list, Node entry)
    {
        var content = Rect(list.Content?.Node, "content");
        var view = Rect(list.Viewport?.Node ?? list.Node, "view");
        var top = Rect(entry, "entry");
        var range = content.Height - view.Height;
        list.VerticalNormalizedPosition = range <= 0 ? 1 : 1 - Math.Clamp((content.YMax - top.YMax) / range, 0, 1);
        Frame();
    }

    private static UiRect Rect(Node? node, string what) =>
        (node?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The list has no {what} rect.")).GetCanvasRect();
}
