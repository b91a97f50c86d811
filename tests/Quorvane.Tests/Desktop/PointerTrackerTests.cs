/*
 * Checks how PointerTracker decides which presses belong to the game. The place where a press
 * starts settles it until release: on the view it is held, on a bar it is ignored. The tracker
 * remembers this between Update calls, so they must come in frame order, with pressedThisFrame
 * true only when the press begins.
 */
using System.Numerics;
using Quorvane.App.Desktop;

namespace Quorvane.Tests.Desktop;

public sealed class PointerTrackerTests
{
    // A 1080x960 window: the view spans x 270..810, so x 100 is on the left bar.
    private static readonly Viewport View = Viewport.Fit(1080, 960);
    private static readonly Vector2 OnView = new(540, 480);
    private static readonly Vector2 OnBar = new(100, 480);

    [Fact]
    public void A_press_on_the_view_is_held_until_released_and_reported_in_view_pixels()
    {
        var pointer = new PointerTracker();

        pointer.Update(deviceDown: true, pressedThisFrame: true, OnView, View);
        Assert.True(pointer.Held);
        // The view starts at x 270 and is shown at scale 1 here, so x becomes 540 - 270 = 270 and
        // y stays 480.
        Assert.Equal(new Vector2(270, 480), pointer.Position);

        pointer.Update(deviceDown: false, pressedThisFrame: false, OnView, View);
        Assert.False(pointer.Held);
    }

    [Fact]
    public void A_press_on_a_black_bar_is_not_the_games_even_when_dragged_onto_the_view()
    {
        var pointer = new PointerTracker();

        pointer.Update(true, true, OnBar, View);
        Assert.False(pointer.Held);
        // The button is still down but pressedThisFrame is false, so moving onto the view is no
        // new press.
        pointer.Update(true, false, OnView, View);
        Assert.False(pointer.Held);

        // Once let go, the next press on the view counts again.
        pointer.Update(false, false, OnView, View);
        pointer.Update(true, true, OnView, View);
        Assert.True(pointer.Held);
    }

    [Fact]
    public void A_drag_that_starts_on_the_view_stays_held_over_a_bar()
    {
        var pointer = new PointerTracker();
        pointer.Update(true, true, OnView, View);

        pointer.Update(true, false, OnBar, View);

        Assert.True(pointer.Held);
        // The position is not clamped to the view: 100 - 270 = -170, so readers of Position must
        // cope with values outside it.
        Assert.Equal(new Vector2(-170, 480), pointer.Position);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_click_shorter_than_a_frame_counts_only_on_the_view(bool onView, bool expected)
    {
        var pointer = new PointerTracker();

        // The button is already up again, so Held cannot show this click; the return value reports
        // it instead.
        var quick = pointer.Update(deviceDown: false, pressedThisFrame: true, onView ? OnView : OnBar, View);

        Assert.Equal(expected, quick);
        Assert.False(pointer.Held);
    }
}
