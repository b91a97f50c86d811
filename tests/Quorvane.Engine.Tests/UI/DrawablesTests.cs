/*
 * Checks the flat list of drawables the UI hands to a renderer: its order, what is left out, and
 * the geometry, style and clip of each entry. Each test builds a small node tree, puts it in a
 * UiWorld and reads the collected list. Nodes are placed by their centre, measured upwards from
 * the parent's lower left corner, while drawable rectangles are given by their top left corner
 * with y running down.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class DrawablesTests
{
    [Fact]
    public void Drawables_come_bottom_most_first_by_sort_order_then_tree_order_and_skip_hidden_widgets()
    {
        // Given to the world first yet expected last, so sort order must win over the order of the
        // roots.
        var top = Canvas("Top", sortOrder: 1).Holding(Box("TopImage", 100, 100, 50, 50).With<Image>());
        var back = Box("Back", 540, 960, 300, 300).With<Image>().With<Text>();
        back.Holding(Fill("Label").With<Text>());
        var hidden = Box("Hidden", 10, 10, 10, 10).With<Image>();
        var muted = Box("Muted", 10, 10, 10, 10).With<Image>(i => i.Enabled = false);
        // Disabling a canvas hides its whole subtree, so "Inside" is missing too although its own
        // image is enabled.
        var shut = Box("Shut", 10, 10, 10, 10).With<Canvas>(c => c.Enabled = false).Holding(Fill("Inside").With<Image>());
        var world = new UiWorld(top, Canvas("Main").Holding(back, hidden, muted, shut, Box("Front", 540, 960, 10, 10).With<Image>()));
        hidden.SetActive(false);

        var list = world.Drawables();

        Assert.Equal(
            ["Back:Image", "Back:Text", "Label:Text", "Front:Image", "TopImage:Image"],
            list.Select(d => $"{d.Node!.Name}:{d.Kind}"));
        // Collecting again into the filled list must leave five entries, not ten: old contents are
        // replaced, not added to.
        world.Ui.CollectDrawables(list);
        Assert.Equal(5, list.Count);
    }

    [Fact]
    public void Geometry_sizes_and_colours_are_given_in_screen_pixels()
    {
        var turned = Box("Turned", 540, 960, 200, 100)
            .With<Image>(i => { i.CornerRadius = 20; i.Color = new Color(10, 20, 30, 40); })
            .With<Text>(t => { t.Value = "GO"; t.FontSize = 48; t.Alignment = Alignment.BottomRight; t.Bold = true; t.Wrap = false; });
        turned.LocalRotation = 90;
        // Half the size of the 1080 by 1920 layout in each direction, so lengths are halved:
        // corner radius 20 becomes 10 and font size 48 becomes 24.
        var world = new UiWorld(Canvas().Holding(turned)) { ScreenSize = new Vector2(540, 960) };

        var image = world.Drawables()[0];
        var text = world.Drawables()[1];

        // The rectangle is the unrotated one, with the turn given separately: centre (270, 480)
        // and size 100 by 50 put the corner at (220, 455).
        Assert.Equal(new UiRect(220, 455, 100, 50), Rounded(image.Rect));
        Assert.Equal(90, image.Rotation, 3);
        Assert.Equal((10f, new Color(10, 20, 30, 40), (Sprite?)null), (image.CornerRadius, image.Color, image.Sprite));
        Assert.Equal((UiDrawableKind.Text, "GO", 24f, Alignment.BottomRight, true, false), (text.Kind, text.Text, text.FontSize, text.Alignment, text.Bold, text.Wrap));
    }

    [Fact]
    public void Widgets_under_a_mask_carry_its_screen_rectangle_as_their_clip()
    {
        var view = Box("View", 540, 960, 400, 200).With<Image>().With<RectMask>();
        var inner = Box("Inner", 150, 150, 100, 100).With<RectMask>().Holding(Fill("Deep").With<Image>());
        // The entry is centred on the view's left edge, so half of it sticks out; its clip is
        // still the view's full rectangle.
        view.Holding(Box("Entry", 0, 100, 100, 100).With<Image>(), inner);
        var world = new UiWorld(Canvas().Holding(view));

        var list = world.Drawables();

        // A mask clips the children only: the view's own image has no clip.
        Assert.False(list[0].HasClip);
        Assert.Equal((true, new UiRect(340, 860, 400, 200)), (list[1].HasClip, list[1].Clip));
        // The inner mask lies wholly within the view, so the overlap of the two is the inner
        // rectangle itself.
        Assert.Equal(new UiRect(440, 860, 100, 100), list[2].Clip);
    }

    [Fact]
    public void A_sprite_that_keeps_its_aspect_is_fitted_inside_the_rectangle()
    {
        // Twice as wide as high: fitted into 100 by 100 it becomes 100 by 50, centred, so its top
        // moves down by 25 from 910 to 935.
        var sprite = new Sprite("Sprites/coin", "coin.svg", 2, 1);
        var world = new UiWorld(Canvas().Holding(
            Box("Wide", 540, 960, 100, 100).With<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; }),
            Box("Stretched", 540, 960, 100, 100).With<Image>(i => i.Sprite = sprite)));

        var list = world.Drawables();

        Assert.Equal(new UiRect(490, 935, 100, 50), Rounded(list[0].Rect));
        Assert.Equal(new UiRect(490, 910, 100, 100), Rounded(list[1].Rect));
        Assert.Same(sprite, list[0].Sprite);
    }

    /// <summary>
    /// Rounds to two decimals so that float error from scaling does not break the exact
    /// comparisons.
    /// </summary>
    private static UiRect Rounded(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
