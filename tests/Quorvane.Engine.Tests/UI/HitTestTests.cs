/*
 * Checks which UI element lies under a screen point, since that element decides where a press
 * goes. The tests stack overlapping boxes, ask HitTest for the node at a point and compare names;
 * null means nothing was hit. They cover tree and canvas order, elements that let the pointer
 * through, masks, rotation and screen scaling. The last test checks the pointer-over-UI flag,
 * which is refreshed by a frame and not by a direct query.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Parent covers 100 to 300 across, Child 100 to 200 and Later 250 to 450, all between heights
    /// 100 and 200. So 275 lies in both Parent and Later, while 225 lies in Parent alone.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "Child")]   // the child is over its parent
    [InlineData(275, 150, "Later")]   // a later sibling is over the earlier one and its children
    [InlineData(225, 120, "Parent")]
    [InlineData(400, 150, "Later")]
    [InlineData(900, 900, null)]
    public void The_topmost_element_is_hit_children_over_parents_later_siblings_over_earlier(float x, float y, string? expected)
    {
        var parent = Box("Parent", 200, 150, 200, 100).With<Image>();
        parent.Holding(Box("Child", 50, 50, 100, 100).With<Image>());
        var later = Box("Later", 350, 150, 200, 100).With<Image>();
        var world = new UiWorld(Canvas().Holding(parent, later));

        Assert.Equal(expected, world.Ui.HitTest(Screen(x, y))?.Name);
    }

    [Fact]
    public void Canvas_sort_order_beats_tree_order_and_a_nested_canvas_draws_at_its_own_order()
    {
        var front = Canvas("Front", sortOrder: 5).Holding(Box("FrontBox", 540, 960, 300, 300).With<Image>());
        // Comes before Cover, which has the same rectangle, so by tree order it would lose; its
        // own sort order of 10 lifts it above. The image on the canvas node itself takes that
        // order as well.
        var nested = Box("Nested", 540, 500, 300, 300).With<Canvas>(c => c.SortOrder = 10).With<Image>();
        var back = Canvas("Back", sortOrder: 0).Holding(
            nested,
            Box("BackBox", 540, 960, 300, 300).With<Image>(),
            Box("Cover", 540, 500, 300, 300).With<Image>());
        var world = new UiWorld(front, back);

        Assert.Equal("FrontBox", world.Ui.HitTest(Screen(540, 960))?.Name);
        Assert.Equal("Nested", world.Ui.HitTest(Screen(540, 500))?.Name);

        // Changed on a live world: the next hit test must already use the new order, which puts
        // Front behind Back.
        front.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal("BackBox", world.Ui.HitTest(Screen(540, 960))?.Name);
    }

    /// <summary>
    /// Ways to make the upper box transparent to the pointer.
    /// </summary>
    public enum Cover { InactiveNode, DisabledImage, NotARaycastTarget, NonInteractableButton, DisabledCanvas }

    [Theory]
    [InlineData(Cover.InactiveNode)]
    [InlineData(Cover.DisabledImage)]
    [InlineData(Cover.NotARaycastTarget)]
    [InlineData(Cover.NonInteractableButton)]
    [InlineData(Cover.DisabledCanvas)]
    public void Elements_that_cannot_take_the_pointer_let_it_through_to_what_is_below(Cover cover)
    {
        var below = Box("Below", 540, 960, 400, 400).With<Image>();
        var top = Box("Top", 540, 960, 400, 400).With<Image>().With<Button>();
        // The node gets a canvas of its own only in this case, as there has to be one to disable.
        if (cover == Cover.DisabledCanvas) top.AddComponent<Canvas>().SortOrder = 3;
        var world = new UiWorld(Canvas().Holding(below, top));
        // Guards the real check: Top must win while it is intact, or finding Below later would
        // prove nothing.
        Assert.Equal("Top", world.Ui.HitTest(Screen(540, 960))?.Name);

        switch (cover)
        {
            case Cover.InactiveNode: top.SetActive(false); break;
            case Cover.DisabledImage: top.GetComponent<Image>()!.Enabled = false; break;
            case Cover.NotARaycastTarget: top.GetComponent<Image>()!.RaycastTarget = false; break;
            // The image is still enabled and a raycast target here; the button's state alone lets
            // the pointer through.
            case Cover.NonInteractableButton: top.GetComponent<Button>()!.Interactable = false; break;
            case Cover.DisabledCanvas: top.GetComponent<Canvas>()!.Enabled = false; break;
        }

        Assert.Equal("Below", world.Ui.HitTest(Screen(540, 960))?.Name);
    }

    [Fact]
    public void A_mask_cuts_off_hits_on_children_outside_its_rectangle()
    {
        // The view covers 340 to 740 across. "Outside" runs from 590 to 790, so 730 is within
        // both, while 760 is on the box but past the mask.
        var view = Box("View", 540, 960, 400, 200).With<RectMask>();
        view.Holding(Box("Inside", 200, 100, 100, 100).With<Image>(), Box("Outside", 350, 100, 200, 100).With<Image>());
        var world = new UiWorld(Canvas().Holding(view));

        Assert.Equal("Inside", world.Ui.HitTest(Screen(540, 960))?.Name);
        Assert.Equal("Outside", world.Ui.HitTest(Screen(730, 960))?.Name);
        Assert.Null(world.Ui.HitTest(Screen(760, 960)));
    }

    [Fact]
    public void A_rotated_element_is_hit_in_its_turned_shape()
    {
        var bar = Box("Bar", 540, 960, 200, 20).With<Image>();
        // Turned upright, the bar is 20 wide and 200 high. A point 80 above the centre now hits
        // and one 80 to the side misses; without the turn it would be the reverse.
        bar.LocalRotation = 90;
        var world = new UiWorld(Canvas().Holding(bar));

        Assert.Equal("Bar", world.Ui.HitTest(Screen(540, 1040))?.Name);
        Assert.Null(world.Ui.HitTest(Screen(620, 960)));
    }

    [Fact]
    public void Hits_follow_the_screen_size_and_the_letterbox()
    {
        var box = Box("Box", 50, 50, 100, 100).With<Image>();
        // The 1080 wide layout keeps its scale on this screen and leaves a bar of 180 on each
        // side. The box centre is thus at x 50 + 180 = 230 and y 1920 - 50 = 1870, and x 50 falls
        // in the left bar.
        var world = new UiWorld(Canvas().Holding(box)) { ScreenSize = new Vector2(1440, 1920) };

        Assert.Null(world.Ui.HitTest(new Vector2(50, 1870)));
        Assert.Equal("Box", world.Ui.HitTest(new Vector2(230, 1870))?.Name);
        // A screen without area must give no hit rather than an error.
        world.ScreenSize = Vector2.Zero;
        Assert.Null(world.Ui.HitTest(new Vector2(230, 1870)));
    }

    [Fact]
    public void The_pointer_is_over_the_ui_only_above_a_widget_that_takes_it()
    {
        var label = Box("Label", 540, 300, 400, 100).With<Text>();
        var area = Box("Area", 540, 960, 400, 400).With<PressArea>();
        var world = new UiWorld(Canvas().Holding(label, area));

        // False means the button is up, so this is mere hovering.
        world.Driver.HoldPointer(false, Screen(540, 960));
        world.Driver.Frame();
        Assert.True(world.Ui.IsPointerOverUi);

        world.Driver.HoldPointer(false, Screen(540, 300));
        world.Driver.Frame();
        // Text does not take the pointer unless its RaycastTarget is turned on, so hovering over
        // the label does not count.
        Assert.False(world.Ui.IsPointerOverUi);
    }
}
