/*
 * Checks how a ScrollRect moves its content under drags, flings, springs and clamping, and which
 * events it raises. Carousel builds the shared scene: a view over wider content that scrolls
 * sideways only, with its drag events written to the world's journal. Tests press, move and
 * release the pointer over several frames, then read the content's position, the velocity or the
 * journal. The content can travel 1200 - 400 = 800 units, so its x runs from 0 at the left end to
 * -800 at the right.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class ScrollRectTests
{
    private static readonly Vector2 Middle = Screen(540, 960);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_content_follows_the_pointer_on_the_scrolling_axis_only(float screenScale)
    {
        var (world, scroll) = Carousel(s => s.Inertia = false);
        world.ScreenSize = new Vector2(1080, 1920) * screenScale;
        var start = Middle * screenScale;
        // The pointer path shrinks with the screen, so the content must move the same 300 canvas
        // units at both scales. The 80 of vertical movement must be dropped.
        var end = start + new Vector2(-300, 80) * screenScale;

        world.Down(start);
        world.MoveTo(start, end, 10);

        // The content covers the whole distance from the press point, with nothing lost to the
        // drag threshold. The normalized position is then 300 / 800 = 0.375.
        Assert.Equal(new Vector2(-300, 0), scroll.Content!.AnchoredPosition);
        Assert.Equal(0.375f, scroll.HorizontalNormalizedPosition, 4);
        world.Up(end);
        Assert.Equal(new Vector2(-300, 0), scroll.Content!.AnchoredPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -400f)]
    [InlineData(1f, -800f)]
    public void The_normalized_position_runs_from_the_left_end_to_the_right_end_and_reads_back(float normalized, float contentX)
    {
        var (_, scroll) = Carousel();

        scroll.HorizontalNormalizedPosition = normalized;

        Assert.Equal(contentX, scroll.Content!.AnchoredPosition.X, 3);
        Assert.Equal(normalized, scroll.NormalizedPosition.X, 5);
    }

    [Fact]
    public void A_released_fling_glides_on_slowing_down_until_it_stops()
    {
        // Without ends to stop at, only the slowing of the glide acts on the speed.
        var (world, scroll) = Carousel(s => s.MovementType = ScrollMovement.Unrestricted);
        var end = Middle - new Vector2(200, 0);
        world.Down(Middle);
        world.MoveTo(Middle, end, 5);
        world.Up(end);

        var speeds = new List<float>();
        var positions = new List<float>();
        for (var i = 0; i < 360; i++)
        {
            // Recorded before the frame runs, so index 0 is the state right after the release.
            speeds.Add(scroll.Velocity.X);
            positions.Add(scroll.Content!.AnchoredPosition.X);
            world.Driver.Frame();
        }

        Assert.True(positions[0] < -200 && positions[30] < positions[0] - 100, "the content glides on after the release");
        Assert.True(speeds[0] < -100);
        // Speeds to the left are negative, so slowing down means rising towards zero, and staying
        // at or below zero means never turning back.
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] >= speeds[i - 1] && speeds[i] <= 0, $"speed rose at frame {i}");
        // Exactly zero, not merely small: the glide must end, and the next check wants the last
        // stretch of frames to be still.
        Assert.Equal(0f, speeds[^1]);
        Assert.Equal(positions[^60], positions[^1]);
    }

    [Fact]
    public void Without_inertia_the_content_stops_where_it_is_let_go()
    {
        var (world, scroll) = Carousel(s => s.Inertia = false);
        world.Down(Middle);
        world.MoveTo(Middle, Middle - new Vector2(200, 0), 5);
        world.Up(Middle - new Vector2(200, 0));
        world.Driver.Frames(30);
        // -200 lies inside the range 0 to -800, so no spring pulls on it either.
        Assert.Equal(-200, scroll.Content!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Content_pulled_past_an_end_resists_and_springs_back_on_release()
    {
        var (world, scroll) = Carousel(s => s.Inertia = false);
        world.Down(Middle);
        world.MoveTo(Middle, Middle + new Vector2(200, 0), 5);

        var pulled = scroll.Content!.AnchoredPosition.X;
        // A pull of 200 past the left end moves the content by far less than 200, which is the
        // resistance.
        Assert.InRange(pulled, 50f, 120f);
        Assert.True(scroll.HorizontalNormalizedPosition < 0);

        world.Up(Middle + new Vector2(200, 0));
        world.Driver.Frames(5);
        // Five frames after the release the content must be on its way back but not there yet, so
        // it may not jump to the end.
        Assert.InRange(scroll.Content.AnchoredPosition.X, 0.01f, pulled - 10);
        world.Driver.Seconds(1);
        var rest = scroll.Content.AnchoredPosition;
        Assert.Equal(0f, rest.X, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        world.Driver.Frames(10);
        // Once at rest it must stay exactly in place, without creeping or trembling around the
        // end.
        Assert.Equal(rest, scroll.Content.AnchoredPosition);
    }

    [Fact]
    public void Clamped_content_stops_at_both_ends()
    {
        var (world, scroll) = Carousel(s => s.MovementType = ScrollMovement.Clamped);
        world.Down(Middle);
        world.MoveTo(Middle, Middle + new Vector2(200, 0), 4);
        Assert.Equal(0, scroll.Content!.AnchoredPosition.X, 3);
        // The pointer ends 1000 left of the press point, more than the 800 of travel, so the
        // content stops at -800.
        world.MoveTo(Middle + new Vector2(200, 0), Middle - new Vector2(1000, 0), 4);
        Assert.Equal(-800, scroll.Content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Drag_bindings_fire_begin_on_passing_the_threshold_then_each_move_then_end()
    {
        var (world, _) = Carousel();
        world.Down(Middle);
        world.MoveTo(Middle, Middle + new Vector2(-5, 0), 1);
        Assert.Empty(world.Journal);

        // Three steps of 15 put the pointer 20, 35 and 50 from the press point. The first already
        // passes the threshold, so begin and the first drag come in the same frame.
        world.MoveTo(Middle + new Vector2(-5, 0), Middle + new Vector2(-50, 0), 3);
        world.Up(Middle + new Vector2(-50, 0));

        Assert.Equal(["begin", "drag", "drag", "drag", "end"], world.Journal);
    }

    [Fact]
    public void Dragging_from_a_button_in_the_content_ends_its_press_without_a_click()
    {
        var (world, scroll) = Carousel();
        var button = Box("Entry", 50, 100, 80, 80).With<Image>().With<Button>();
        button.SetParent(scroll.Content!.Node);
        var b = button.GetComponent<Button>()!;
        b.OnPress = Log(world.Probe, "press");
        b.OnRelease = Log(world.Probe, "release");
        b.OnClick = Log(world.Probe, "click");
        // The content's bottom-left corner is at canvas (340, 860), so the entry's centre (50,
        // 100) lands on (390, 960).
        var onEntry = Screen(390, 960);

        world.Down(onEntry);
        world.MoveTo(onEntry, onEntry - new Vector2(60, 0), 3);
        world.Up(onEntry - new Vector2(60, 0));
        // The button's release comes before begin: the scroll takes the pointer over, and letting
        // go later gives no click.
        Assert.Equal(["press", "release", "begin", "drag", "drag", "drag", "end"], world.Journal);

        world.Journal.Clear();
        // The drag has carried the entry at least 60 left, out from under the press point, so the
        // content goes back to its start first.
        scroll.HorizontalNormalizedPosition = 0;
        world.Down(onEntry);
        // A move of (4, 3) is 5 pixels long, short of the threshold, so it still counts as a
        // click.
        world.MoveTo(onEntry, onEntry + new Vector2(4, 3), 2);
        world.Up(onEntry + new Vector2(4, 3));
        Assert.Equal(["press", "release", "click"], world.Journal);
    }

    [Fact]
    public void A_new_press_stops_a_glide_at_once()
    {
        var (world, scroll) = Carousel(s => s.MovementType = ScrollMovement.Unrestricted);
        world.Down(Middle);
        world.MoveTo(Middle, Middle - new Vector2(200, 0), 5);
        world.Up(Middle - new Vector2(200, 0));
        world.Driver.Frames(3);
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);

        world.Down(Middle);
        // Read after the frame of the press, because the press itself is what must stop the glide;
        // the pointer then stays down without moving.
        var held = scroll.Content!.AnchoredPosition;
        world.Driver.Frames(10);

        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(held, scroll.Content.AnchoredPosition);
    }

    /// <summary>A 400 × 200 view in the middle of the canvas over content 1200 wide whose left edge starts at the view's left edge.</summary>
    internal static (UiWorld World, ScrollRect Scroll) Carousel(Action<ScrollRect>? setup = null)
    {
        // Anchor and pivot are both at the middle of the left side, so the anchored x is the
        // offset between the two left edges.
        var content = Rect("Content", new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(1200, 200), new(0, 0.5f));
        var view = Box("View", 540, 960, 400, 200).With<Image>().With<RectMask>().Holding(content);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Rt();
        scroll.Vertical = false;
        var world = new UiWorld(Canvas().Holding(view));
        scroll.OnBeginDrag = Log(world.Probe, "begin");
        scroll.OnDrag = Log(world.Probe, "drag");
        scroll.OnEndDrag = Log(world.Probe, "end");
        // Runs last, on a scroll rect already loaded in a scene, so a test's settings replace the
        // ones above.
        setup?.Invoke(scroll);
        return (world, scroll);
    }
}
