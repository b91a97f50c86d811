using System.Drawing;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Menus;

/// <summary>
/// Lets the carousel's UI triggers (the entries and the centre marker) meet where they are drawn: in canvas units,
/// from their rectangles, anchors and layout included.
/// </summary>
/// <remarks>
/// Placeholder until the engine's UI layer supplies these rectangles itself: without it a UI trigger is measured from
/// its node's position, which for a laid-out UI node is not where it shows. A source set by anyone else is kept.
/// </remarks>
public static class CarouselTriggerSpace
{
    /// <summary>Measures the scene's UI triggers by their canvas rectangles, unless a source is already set.</summary>
    public static void UseCanvasRectangles(GameScene scene)
    {
        var triggers = scene.GetSystem<UiTriggerSystem>();
        triggers.RectangleSource ??= CanvasRectangle;
    }

    /// <summary>The node's rectangle on its canvas (lower-left corner, y up), or null for a node outside every canvas.</summary>
    public static RectangleF? CanvasRectangle(Node node)
    {
        if (node.GetComponent<RectTransform>() is not { Canvas: not null } rect) return null;
        var r = rect.GetCanvasRect();
        return new RectangleF(r.X, r.Y, r.Width, r.Height);
    }
}
