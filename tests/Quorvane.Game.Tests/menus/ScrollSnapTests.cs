/*
 * Tests the gun carousel's snapping, from the plain nearest-point search up to finger drags in a
 * menu built in code. Most tests load a world of five guns, place the scroll view or drag it, let
 * DragEnd pick a target, then run frames while LerpH is set and the view glides there. The chosen
 * gun is read from MainMenu.gunNumber and from the entries' selected flags. Both the guns array
 * and the gun number are class-wide, so the constructor resets the session before each test.
 */
using System.Numerics;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class ScrollSnapTests
{
    /// <summary>
    /// Five prices give five menu guns, so the snap points lie 1 / (5 - 1) = 0.25 apart; the
    /// positions in the tests below rely on that.
    /// </summary>
    private static readonly int[] FiveFreeGuns = [0, 0, 0, 0, 0];

    public ScrollSnapTests() => GameState.ResetSession();

    /// <summary>
    /// 0.125 and 0.375 lie exactly midway between two points, and these binary fractions are held
    /// without rounding, so they are true ties: 0.375 is 0.125 from both 0.25 and 0.5 and gives
    /// index 1. Values outside 0 to 1 give the end points.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.125f, 0)]
    [InlineData(-0.1f, 0)]
    [InlineData(1.2f, 4)]
    [InlineData(0.375f, 1)]
    [InlineData(0.9f, 4)]
    [InlineData(0.5f, 2)]
    public void FindNearest_picks_the_closest_point_and_the_lower_index_on_a_tie(float f, int expected) =>
        Assert.Equal(expected, ScrollSnap.FindNearest(f, [0f, 0.25f, 0.5f, 0.75f, 1f]));

    /// <summary>
    /// Comparisons with NaN are false, so no distance from it can count as the smallest; index 0 is
    /// then the required answer, as it is when there are no points.
    /// </summary>
    [Fact]
    public void FindNearest_of_an_empty_array_or_not_a_number_gives_zero()
    {
        Assert.Equal(0, ScrollSnap.FindNearest(0.4f, []));
        Assert.Equal(0, ScrollSnap.FindNearest(float.NaN, [0f, 0.5f, 1f]));
    }

    [Fact]
    public void The_start_fills_the_content_with_one_entry_per_menu_gun_in_gun_order()
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;

        Assert.Equal(5, s.Snap.screens);
        Assert.Equal(0.25f, s.Snap.stepSize);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], s.Snap.points);
        // Five entries of 100 units side by side.
        Assert.Equal(new Vector2(500, 100), s.Content.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Same(s.Scroll, s.Snap.scroll);
        Assert.False(s.Scroll.Inertia);
        Assert.Equal(5, ScrollSnap.guns.Length);
        for (var i = 0; i < 5; i++)
        {
            Assert.Same(s.Entry(i), ScrollSnap.guns[i]);
            Assert.Equal(world.MenuGuns[i].Name, ScrollSnap.guns[i].Name);
            // The entries carry the templates' names but are nodes of their own, so changing an
            // entry must not be taken for changing its template.
            Assert.NotSame(world.MenuGuns[i], ScrollSnap.guns[i]);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Snap_point_i_brings_entry_i_under_the_centre_marker(int gun)
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;

        // The content is 500 units wide and the viewport 100, which leaves 400 to travel. Point 3,
        // at 0.75, therefore shifts the content by 300 units, exactly three entries.
        s.Scroll.HorizontalNormalizedPosition = s.Snap.points[gun];
        world.Frames(2);

        Assert.Equal(gun, MainMenu.gunNumber);
        for (var i = 0; i < 5; i++) Assert.Equal(i == gun, s.EntryUi(i).selected);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_centre_marker_meets_the_entries_where_they_are_drawn_whatever_its_anchors(int gun)
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;
        // Anchored to the carousel's left edge and moved back to the middle: drawn at the same place as before.
        var marker = s.Carousel.GetChild(3).GetComponent<RectTransform>()!;
        // Child 3 is the marker, after Content, Background and Viewport. The carousel is 360 units
        // wide, so 180 from its left edge is its middle.
        marker.AnchorMin = marker.AnchorMax = new Vector2(0, 0.5f);
        marker.AnchoredPosition = new Vector2(180, 0);

        s.Scroll.HorizontalNormalizedPosition = s.Snap.points[gun];
        world.Frames(2);

        Assert.Equal(gun, MainMenu.gunNumber);
        for (var i = 0; i < 5; i++) Assert.Equal(i == gun, s.EntryUi(i).selected);
    }

    [Fact]
    public void Releasing_at_0_3_glides_to_0_25_and_makes_gun_1_the_chosen_gun()
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;
        world.Frame();

        s.Scroll.HorizontalNormalizedPosition = 0.3f;
        // Called directly, without a pointer. It only sets the target and the flag, 0.25 being
        // 0.05 away and 0.5 being 0.2 away; the movement comes with the frames that follow.
        s.Snap.DragEnd();
        Assert.True(s.Snap.LerpH);
        Assert.Equal(0.25f, s.Snap.targetH);
        world.SettleCarousel();

        Assert.Equal(0.25f, s.Scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(1, MainMenu.gunNumber);
        Assert.True(s.EntryUi(1).selected);
    }

    [Fact]
    public void A_finger_drag_of_one_entry_and_a_bit_snaps_to_the_next_gun()
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;
        world.Frame();

        var from = MenuParts.CarouselCentre;
        // Moving the pointer left brings up higher guns. 1.3 × 300 = 390 pixels are 130 units at
        // scale 3, about 0.325 of the 400 units of travel, and the nearest point to that is 0.25.
        world.Drag(from, from - new Vector2(MenuParts.EntryPitch * 1.3f, 0));
        Assert.True(s.Snap.LerpH, "releasing the drag did not start a glide");
        world.SettleCarousel();

        Assert.Equal(0.25f, s.Scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(1, MainMenu.gunNumber);
        Assert.Equal([false, true, false, false, false], ScrollSnap.guns.Select(g => g.GetComponent<GunUI>()!.selected));
    }

    [Fact]
    public void The_glide_speed_follows_the_elasticity_and_the_frame_time()
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;
        world.Frame();
        // Small enough that one frame covers only part of the way: the view goes from 0.7 to about
        // 0.7042 and not straight to 0.75.
        s.Scroll.Elasticity = 0.05f;

        s.Scroll.HorizontalNormalizedPosition = 0.7f;
        s.Snap.DragEnd();
        world.Frame();

        // t = 0.05 × 100 × 1/60: the view covers a twelfth of the way to the snap point in one frame.
        Assert.Equal(0.7f + (0.75f - 0.7f) / 12f, s.Scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void A_new_drag_stops_a_glide_in_the_frame_it_begins()
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;
        world.Frame();
        // By the same formula as in the speed test, a frame now covers 1/60 of the remaining way.
        // The glide from 0.4 towards 0.5 is thus still far from its end after three frames.
        s.Scroll.Elasticity = 0.01f;
        s.Scroll.HorizontalNormalizedPosition = 0.4f;
        s.Snap.DragEnd();
        world.Frames(3);
        Assert.True(s.Snap.LerpH);

        var press = MenuParts.CarouselCentre;
        world.Driver.HoldPointer(true, press);
        world.Frame();
        Assert.True(s.Snap.LerpH, "a press alone is not yet a drag");
        // Twenty pixels are enough to turn the press into a drag, whose events call the carousel's
        // OnDrag.
        world.Driver.HoldPointer(true, press + new Vector2(20, 0));
        world.Frame();
        Assert.False(s.Snap.LerpH);

        // Measured while the pointer is still down, since letting go starts a new glide.
        var held = s.Scroll.HorizontalNormalizedPosition;
        world.Frames(10);
        Assert.Equal(held, s.Scroll.HorizontalNormalizedPosition);
        world.Driver.HoldPointer(false);
        world.Frame();
    }

    /// <summary>
    /// Each row turns off one of the two conditions and leaves the other on, so either alone must
    /// prevent the snap.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_sideways_scrolling_or_with_snapping_off_a_release_does_not_snap(bool horizontal, bool snapping)
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;
        world.Frame();
        // 0.3 is not a snap point, so a glide during the 30 frames would show in the position.
        s.Scroll.HorizontalNormalizedPosition = 0.3f;
        s.Scroll.Horizontal = horizontal;
        s.Snap.snapInH = snapping;

        s.Snap.DragEnd();
        world.Frames(30);

        Assert.False(s.Snap.LerpH);
        Assert.Equal(0.3f, s.Scroll.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.2f, 1f)]
    public void A_release_past_an_end_glides_to_that_end(float released, float expected)
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;
        world.Frame();

        s.Scroll.HorizontalNormalizedPosition = released;
        s.Snap.DragEnd();
        Assert.Equal(expected, s.Snap.targetH);
        world.SettleCarousel();

        Assert.Equal(expected, s.Scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void After_a_second_the_background_scrolls_with_the_entries_and_they_keep_their_places()
    {
        var world = CodeMenu.Load(FiveFreeGuns);
        var s = world.Parts;
        world.Frame();
        // Both sets of places are taken before the background changes parent, to be compared with
        // those after it.
        var onScreen = s.Background.GetComponent<RectTransform>()!.GetCanvasRect();
        var entryPlaces = Enumerable.Range(0, 5).Select(i => s.Entry(i).GetComponent<RectTransform>()!.GetCanvasRect()).ToArray();

        // The waits bracket the one-second mark: about 0.9 seconds in, the background is still the
        // carousel's child, and at about 1.1 it has moved.
        world.Seconds(0.9);
        Assert.Same(s.Carousel, s.Background.Parent);
        world.Seconds(0.2);

        Assert.Same(s.Content, s.Background.Parent);
        // It must come after the five entries, so that entry i keeps sibling index i. With the
        // layout group still enabled, the background would be arranged as a sixth entry.
        Assert.Equal(5, s.Background.SiblingIndex);
        Assert.False(s.Content.GetComponent<HorizontalLayoutGroup>()!.Enabled);
        AssertNear(onScreen, s.Background.GetComponent<RectTransform>()!.GetCanvasRect());
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(i, ScrollSnap.guns[i].SiblingIndex);
            AssertNear(entryPlaces[i], s.Entry(i).GetComponent<RectTransform>()!.GetCanvasRect());
        }

        // The extra child must not alter the travel: the middle position still selects gun 2.
        s.Scroll.HorizontalNormalizedPosition = 0.5f;
        world.Frame();
        Assert.Equal(2, MainMenu.gunNumber);
    }

    [Fact]
    public void A_carousel_of_one_gun_has_a_single_snap_point_and_its_glide_ends()
    {
        // With one gun the spacing formula would divide by zero, and content and viewport are both
        // 100 units wide, so there is no travel. The glide has to end even though the position
        // cannot change.
        var world = CodeMenu.Load([0]);
        var s = world.Parts;
        world.Frame();

        Assert.Equal([0f], s.Snap.points);
        Assert.False(float.IsNaN(s.Snap.stepSize));
        s.Snap.DragEnd();
        Assert.True(world.Driver.RunUntil(() => !s.Snap.LerpH, 120), "the glide of a view that cannot move never ended");
        Assert.Equal(0, MainMenu.gunNumber);
    }

    /// <summary>
    /// Compares to two decimals, because reparenting recomputes the places in floating point.
    /// </summary>
    private static void AssertNear(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
