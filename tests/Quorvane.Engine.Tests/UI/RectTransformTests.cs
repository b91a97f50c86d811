/*
 * Checks how a RectTransform turns anchors, pivot, position and size delta into rectangles, and
 * how the canvas maps these to the screen. Canvas rectangles have y going up from the bottom left,
 * while screen rectangles have y going down from the top left. Most tests build nodes with UiKit,
 * load them in a UiWorld and read rectangles directly, without running a frame. AssertRect does
 * the comparing and also serves the layout group tests.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchored position, size delta → rectangle in canvas units (x, y from the bottom-left, w, h).
    public static TheoryData<float[], float[]> Placements => new()
    {
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [440, 910, 200, 100] },
        { [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50] },
        { [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], [970, 1850, 100, 50] },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200], [50, 100, 980, 1720] },
        { [0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 100, -40, 300], [20, 1060, 1040, 300] },
        { [0.25f, 0.25f, 0.75f, 0.5f, 0, 1, 5, -5, 0, 0], [275, 475, 540, 480] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Size_is_relative_to_the_anchors_and_the_pivot_sits_at_the_anchor_point(float[] layout, float[] expected)
    {
        // The array lists the pivot before the position and size, while Rect takes it last. In the
        // last placement the size is 0.5 × 1080 = 540 by 0.25 × 1920 = 480. The pivot (0, 1) sits
        // at (270 + 5, 960 - 5), so the bottom is 955 - 480 = 475.
        var node = Rect("R", new(layout[0], layout[1]), new(layout[2], layout[3]), new(layout[6], layout[7]), new(layout[8], layout[9]), new(layout[4], layout[5]));
        var world = new UiWorld(Canvas().Holding(node));

        AssertRect(expected, node.Rt().GetCanvasRect());
        Assert.Equal(new Vector2(expected[2], expected[3]), node.Rt().Size);

        // Same canvas rectangle on a half-size screen and on a wider screen that letterboxes the canvas sideways.
        world.ScreenSize = new Vector2(540, 960);
        AssertRect(expected, node.Rt().GetCanvasRect());
        // The scale is 0.5. Screen y is measured to the top edge, so the bottom y and the height
        // both come off 1920 before scaling.
        AssertRect([expected[0] / 2, (1920 - expected[1] - expected[3]) / 2, expected[2] / 2, expected[3] / 2], node.Rt().GetScreenRect());
        world.ScreenSize = new Vector2(1440, 1920);
        // The height limits the scale to 1, so (1440 - 1080) / 2 = 180 pixels are left as a bar on
        // each side.
        AssertRect([180 + expected[0], 1920 - expected[1] - expected[3], expected[2], expected[3]], node.Rt().GetScreenRect());
    }

    [Fact]
    public void A_child_is_placed_inside_its_parents_rectangle_not_the_canvas()
    {
        var parent = Rect("P", new(0.25f, 0.25f), new(0.75f, 0.5f), new(5, -5), Vector2.Zero, new(0, 1));
        var child = Rect("C", new(0.5f, 0), new(1, 1), Vector2.Zero, new(-20, -20));
        _ = new UiWorld(Canvas().Holding(parent.Holding(child)));

        // The parent is at (275, 475), 540 × 480. The child's width is 0.5 × 540 - 20 = 250,
        // centred on 0.75 of the parent: 275 + 405 - 125 = 555.
        AssertRect([555, 485, 250, 460], child.Rt().GetCanvasRect());
        // Rect is measured from the child's own pivot, here its centre, so it starts at minus half
        // the size.
        Assert.Equal(new UiRect(-125, -230, 250, 460), child.Rt().Rect);
    }

    [Fact]
    public void Scale_and_rotation_turn_the_rectangle_about_its_pivot_and_pass_to_children()
    {
        var scaled = Rect("S", Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 50), Vector2.Zero);
        scaled.LocalScale = new Vector2(2, 2);
        var inner = Fill("Inner");
        var turned = Box("T", 540, 960, 100, 50);
        turned.LocalRotation = 90;
        _ = new UiWorld(Canvas().Holding(scaled.Holding(inner), turned));

        // The pivot is the bottom-left corner, so that corner stays at (100, 100) while the size
        // doubles.
        AssertRect([100, 100, 200, 100], scaled.Rt().GetCanvasRect());
        AssertRect([100, 100, 200, 100], inner.Rt().GetCanvasRect());
        // A quarter turn about the centre swaps the sides: 50 wide and 100 high around (540, 960).
        AssertRect([515, 910, 50, 100], turned.Rt().GetCanvasRect());
    }

    [Fact]
    public void Match_width_gives_the_canvas_the_screens_shape_while_fit_inside_letterboxes_it()
    {
        var top = Rect("Top", new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(100, 100), new(0.5f, 1));
        var canvas = Canvas().Holding(top);
        var world = new UiWorld(canvas) { ScreenSize = new Vector2(1080, 2400) };

        // Fitting 1080 × 1920 inside 1080 × 2400 keeps the scale at 1 and leaves (2400 - 1920) / 2
        // = 240 pixels above the canvas.
        Assert.Equal(240, top.Rt().GetScreenRect().Y, 3);
        Assert.Equal(new Vector2(1080, 1920), canvas.GetComponent<Canvas>()!.Size);

        // With the match value left at its default, the width sets the scale, so the canvas grows
        // to the full 2400 height and the bar goes.
        canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        Assert.Equal(0, top.Rt().GetScreenRect().Y, 3);
        Assert.Equal(new Vector2(1080, 2400), canvas.GetComponent<Canvas>()!.Size);

        // Matching height on a wide screen: 1920 px high is 1920 units, so the canvas grows sideways.
        world.ScreenSize = new Vector2(2160, 1920);
        canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = 1;
        Assert.Equal(1f, canvas.GetComponent<Canvas>()!.Scale, 5);
        Assert.Equal(2160, canvas.GetComponent<Canvas>()!.Size.X, 3);
    }

    [Fact]
    public void Screen_and_canvas_points_map_both_ways_with_y_flipped()
    {
        var canvasNode = Canvas();
        var world = new UiWorld(canvasNode) { ScreenSize = new Vector2(540, 960) };
        var canvas = canvasNode.GetComponent<Canvas>()!;

        // At half scale, 200 units up is 100 pixels above the bottom of a 960-pixel screen.
        Assert.Equal(new Vector2(50, 960 - 100), canvas.CanvasToScreen(new Vector2(100, 200)));
        Assert.Equal(new Vector2(100, 200), canvas.ScreenToCanvas(new Vector2(50, 860)));
        // An empty screen leaves no usable scale to divide by; the mapping must still give a plain
        // zero point.
        world.ScreenSize = Vector2.Zero;
        Assert.Equal(Vector2.Zero, canvas.ScreenToCanvas(new Vector2(50, 860)));
    }

    [Fact]
    public void Moving_under_another_parent_can_keep_the_place_and_size_on_screen()
    {
        var box = Box("Box", 300, 400, 120, 80);
        var holder = Rect("Holder", new(0, 0), new(1, 0.5f), new(30, 40), new(-100, -100), new(0, 0));
        _ = new UiWorld(Canvas().Holding(box, holder));
        var before = box.Rt().GetScreenRect();

        // The holder's corner is at (30, 40), so an unchanged anchored position would shift the
        // box by that much.
        box.Rt().SetParentKeepingPlace(holder);

        Assert.Same(holder, box.Parent);
        AssertRect([before.X, before.Y, before.Width, before.Height], box.Rt().GetScreenRect());
    }

    [Fact]
    public void A_rectangle_outside_every_canvas_is_empty_and_placing_a_detached_one_is_refused()
    {
        var loose = Box("Loose", 10, 10, 50, 50);
        Assert.Equal(default, loose.Rt().GetScreenRect());
        // Size still works without a canvas, because with both anchors at one point it is just the
        // size delta.
        Assert.Equal(new Vector2(50, 50), loose.Rt().Size);
        // The position is stored on the node, so a transform that has none has nowhere to put it.
        var ex = Assert.Throws<InvalidOperationException>(() => new RectTransform { AnchoredPosition = Vector2.One });
        Assert.Contains("node", ex.Message);
    }

    [Fact]
    public void The_anchored_position_is_the_nodes_local_position_so_position_tracks_move_widgets()
    {
        var box = Box("Box", 100, 100, 10, 10);
        _ = new UiWorld(Canvas().Holding(box));
        box.LocalPosition = new Vector3(200, 300, 0);
        Assert.Equal(new Vector2(200, 300), box.Rt().AnchoredPosition);
        AssertRect([195, 295, 10, 10], box.Rt().GetCanvasRect());
    }

    /// <summary>
    /// Takes x, y, width, height and compares to two decimals, leaving room for float rounding. It
    /// works for canvas and screen rectangles alike, so the caller must keep to one space.
    /// </summary>
    internal static void AssertRect(float[] expected, UiRect actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}
