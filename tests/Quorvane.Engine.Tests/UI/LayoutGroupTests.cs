/*
 * Checks how horizontal and vertical layout groups place and size their children, in canvas units
 * with y up. The tests build a row or column of three boxes, load it into a scene through UiWorld
 * and run a frame. They then compare the children's canvas rectangles with sums worked out by
 * hand. Expected numbers rest on the groups' default settings, so a changed default moves them
 * even in cases that don't mention it.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class LayoutGroupTests
{
    public enum Setup { Packed, ExpandedSlots, SharedWidth, FilledHeight, RightAligned }

    // The row is 500 × 100 with its left edge at x 290 and its bottom at y 910; three children of 100 × 40.
    // Expected: the left x of each child, then the width and the bottom y they all share.
    [Theory]
    [InlineData(Setup.Packed, new float[] { 310, 420, 530, 100, 965 })]
    [InlineData(Setup.ExpandedSlots, new float[] { 320, 490, 660, 100, 940 })]
    [InlineData(Setup.SharedWidth, new float[] { 290, 460, 630, 160, 970 })]
    [InlineData(Setup.FilledHeight, new float[] { 290, 400, 510, 100, 930 })]
    [InlineData(Setup.RightAligned, new float[] { 450, 560, 670, 100, 940 })]
    public void Children_are_laid_left_to_right_with_spacing_padding_and_alignment(Setup setup, float[] expected)
    {
        var (row, children) = Row(g =>
        {
            g.Spacing = 10;
            switch (setup)
            {
                // Packed from the top left: x starts at 290 + 20 = 310 and steps by 100 + 10, and
                // the bottom is 1010 - 5 - 40 = 965.
                case Setup.Packed:
                    g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
                    g.PaddingLeft = 20;
                    g.PaddingTop = 5;
                    break;
                // Force-expand stays on, so the spare 500 - 320 = 180 gives each slot 60 more. A
                // 100-wide child centred in a 160 slot starts 30 in, at 320.
                case Setup.ExpandedSlots:
                    g.ChildAlignment = Alignment.MiddleCenter;
                    break;
                // The slots are the same 160 wide, but now the children are resized to fill them:
                // (500 - 2 × 10) / 3 = 160.
                case Setup.SharedWidth:
                    g.ControlChildWidth = true;
                    break;
                // The height becomes 100 - 10 - 20 = 70, and the bottom sits on the lower padding
                // at 910 + 20 = 930.
                case Setup.FilledHeight:
                    g.ChildForceExpandWidth = false;
                    g.ControlChildHeight = true;
                    g.PaddingTop = 10;
                    g.PaddingBottom = 20;
                    break;
                // The children and gaps take 320, so the first x is 790 - 20 - 320 = 450.
                case Setup.RightAligned:
                    g.ChildForceExpandWidth = false;
                    g.ChildAlignment = Alignment.MiddleRight;
                    g.PaddingRight = 20;
                    break;
            }
        });
        var world = new UiWorld(Canvas().Holding(row));
        world.Driver.Frame();

        var height = setup == Setup.FilledHeight ? 70 : 40;
        for (var i = 0; i < 3; i++)
        {
            RectTransformTests.AssertRect([expected[i], expected[4], expected[3], height], children[i].Rt().GetCanvasRect());
        }
    }

    [Fact]
    public void Inactive_children_take_no_place_and_sharing_settles_when_the_row_shrinks()
    {
        var (row, children) = Row(g =>
        {
            g.ControlChildWidth = true;
            g.Spacing = 10;
        });
        var world = new UiWorld(Canvas().Holding(row));
        // Two children are left with one gap between them: (500 - 10) / 2 = 245 each, the second
        // at 290 + 245 + 10 = 545.
        children[1].SetActive(false);
        world.Driver.Frame();
        Assert.Equal([290f, 545f], [children[0].Rt().GetCanvasRect().X, children[2].Rt().GetCanvasRect().X]);
        Assert.Equal(245, children[2].Rt().Size.X, 3);

        // The new share is (210 - 10) / 2 = 100, which shows that the 245 handed out earlier does
        // not count as a minimum.
        row.Rt().SizeDelta = new Vector2(210, 100);
        world.Driver.Frame();
        Assert.Equal(100, children[0].Rt().Size.X, 3);
    }

    [Fact]
    public void A_child_added_inside_a_frame_is_placed_when_its_rectangle_is_read()
    {
        var (row, _) = Row(g =>
        {
            g.ChildForceExpandWidth = false;
            g.Spacing = 10;
        });
        var world = new UiWorld(Canvas().Holding(row));
        world.Driver.Frame();

        var late = Box("Late", 0, 0, 50, 40);
        late.SetParent(row);

        // No frame runs after the child joins, so reading the rectangle has to bring the layout up
        // to date. Three earlier steps of 110 give the 330.
        Assert.Equal(290 + 330, late.Rt().GetCanvasRect().X, 3);
    }

    [Fact]
    public void A_disabled_group_leaves_its_children_where_they_are()
    {
        var (row, children) = Row(g => g.Enabled = false);
        var world = new UiWorld(Canvas().Holding(row));
        // Moved after loading, so a layout pass in the frame or in the read below would overwrite
        // it.
        children[2].Rt().AnchoredPosition = new Vector2(7, 8);
        world.Driver.Frame();
        _ = children[2].Rt().GetCanvasRect();
        Assert.Equal(new Vector2(7, 8), children[2].Rt().AnchoredPosition);
        Assert.Equal(new Vector2(0, 0), children[2].Rt().AnchorMin);
    }

    [Theory]
    [InlineData(false, new float[] { 395, 100, 1090, 980, 870, 100 })]
    [InlineData(true, new float[] { 390, 300, 1050, 880, 710, 160 })]
    public void A_vertical_group_stacks_children_from_the_top_by_the_same_rules(bool controlSize, float[] expected)
    {
        // The column is 300 × 500 with its left edge at x 390 and its top at y 1210; three children of 100 × 100.
        var column = Box("Column", 540, 960, 300, 500).With<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 10;
            if (controlSize)
            {
                // Both axes are shared out: the full 300 width, and (500 - 2 × 10) / 3 = 160 high,
                // so the bottoms step down by 170 from 1050.
                g.ControlChildSize = true;
                return;
            }
            // Heights stay at 100, so the first bottom is 1210 - 20 - 100 = 1090 and the next ones
            // are 110 lower.
            g.ChildForceExpandHeight = false;
            g.PaddingTop = 20;
            g.PaddingLeft = 5;
        });
        Node[] children = [Box("A", 0, 0, 100, 100), Box("B", 0, 0, 100, 100), Box("C", 0, 0, 100, 100)];
        var world = new UiWorld(Canvas().Holding(column.Holding(children)));
        world.Driver.Frame();

        for (var i = 0; i < 3; i++)
        {
            // The expected array holds x, width, three bottom y values and height, so it is
            // reordered here into x, y, width, height.
            RectTransformTests.AssertRect([expected[0], expected[2 + i], expected[1], expected[5]], children[i].Rt().GetCanvasRect());
        }
    }

    /// <summary>
    /// The setup runs while the row is still empty and outside a scene; the caller must put the row
    /// under a canvas.
    /// </summary>
    private static (Node Row, Node[] Children) Row(Action<HorizontalLayoutGroup> setup)
    {
        var row = Box("Row", 540, 960, 500, 100).With(setup);
        Node[] children = [Box("A", 0, 0, 100, 40), Box("B", 0, 0, 100, 40), Box("C", 0, 0, 100, 40)];
        row.Holding(children);
        return (row, children);
    }
}
