/*
 * Checks the easing curves, both directly through EasingCurves.Apply and as seen in the X position
 * of a node moved by a clip. XAt builds a new world for each reading, so readings do not affect
 * one another and the clip time is simply the sum of the frame lengths passed in.
 */
using Quorvane.Engine.Animation;
using static Quorvane.Engine.Tests.Animation.AnimationKit;

namespace Quorvane.Engine.Tests.Animation;

public class EasingTests
{
    private static float XAt(AnimationClip clip, params double[] frames)
    {
        var (world, node, _) = World([clip]);
        // Shows time 0 and adds no time, so with no further frames the result is the pose at the
        // start.
        world.Driver.Frame();
        foreach (var delta in frames)
        {
            world.Driver.FrameDelta = delta;
            world.Driver.Frame();
        }
        return node.LocalPosition.X;
    }

    // Reference values of the usual curves: quadratic in and out, the 1.70158 overshoot, the three-bounce landing.
    [Theory]
    [InlineData(Easing.Linear, 2.5f, 5f, 7.5f)]
    [InlineData(Easing.Step, 0f, 0f, 0f)]
    [InlineData(Easing.EaseIn, 0.625f, 2.5f, 5.625f)]
    [InlineData(Easing.EaseOut, 4.375f, 7.5f, 9.375f)]
    [InlineData(Easing.EaseInOut, 1.25f, 5f, 8.75f)]
    [InlineData(Easing.Back, 8.1741f, 10.877f, 10.6414f)]
    [InlineData(Easing.Bounce, 4.7266f, 7.6563f, 9.7266f)]
    public void A_key_eases_the_way_from_the_previous_key_at_a_quarter_half_and_three_quarters(Easing easing, float quarter, float half, float threeQuarters)
    {
        // The span of 10 makes X ten times the curve's value: EaseIn at a quarter is 0.25 * 0.25 *
        // 10 = 0.625. Back passes 10 on its way and returns to it, and Step stays at 0 until the
        // key's own time.
        var clip = Clip("Move", 1f, tracks: [Track("", AnimatedProperty.PositionX, Key(0, 0f), Key(1, 10f, easing))]);

        Assert.Equal(quarter, XAt(clip, 0.25), 3);
        Assert.Equal(half, XAt(clip, 0.5), 3);
        Assert.Equal(threeQuarters, XAt(clip, 0.75), 3);
        Assert.Equal(10f, XAt(clip, 1.0), 5);
    }

    [Theory]
    [InlineData(Easing.Linear)]
    [InlineData(Easing.Step)]
    [InlineData(Easing.EaseIn)]
    [InlineData(Easing.EaseOut)]
    [InlineData(Easing.EaseInOut)]
    [InlineData(Easing.Back)]
    [InlineData(Easing.Bounce)]
    public void Every_curve_starts_at_zero_ends_at_one_and_clamps_progress_outside_the_segment(Easing easing)
    {
        Assert.Equal(0f, EasingCurves.Apply(easing, 0f), 5);
        Assert.Equal(1f, EasingCurves.Apply(easing, 1f), 5);
        // Without the clamp, a squared curve such as EaseIn would give 0.25 here instead of 0.
        Assert.Equal(0f, EasingCurves.Apply(easing, -0.5f), 5);
        Assert.Equal(1f, EasingCurves.Apply(easing, 1.5f), 5);
    }

    [Fact]
    public void Each_segment_takes_the_easing_of_the_key_it_arrives_at()
    {
        // Hold 0 until 1 s, jump to 10, then move evenly to 20 by 2 s, then ease out to 40 by 3 s.
        var clip = Clip("Path", 3f, tracks: [Track("", AnimatedProperty.PositionX,
            Key(0, 0f), Key(1, 10f, Easing.Step), Key(2, 20f), Key(3, 40f, Easing.EaseOut))]);

        Assert.Equal(0f, XAt(clip, 0.5));
        // At 0.99 s the step still holds; the next line lands on exactly 1 s and gets the new
        // value.
        Assert.Equal(0f, XAt(clip, 0.75, 0.24));
        Assert.Equal(10f, XAt(clip, 0.5, 0.5));
        Assert.Equal(15f, XAt(clip, 1.5));
        // Half way through the last segment EaseOut is at 0.75, so X is 20 + 0.75 * 20 = 35.
        Assert.Equal(35f, XAt(clip, 2.5));
        // At 4 s the clip is past its end and holds the last key.
        Assert.Equal(40f, XAt(clip, 2, 2));
    }

    [Fact]
    public void Before_its_first_key_a_track_holds_that_key_and_keys_written_out_of_order_play_in_time_order()
    {
        // The later key is listed first. In time order, 1.5 s lies half way from 2 to 6, which
        // gives 4.
        var clip = Clip("Late", 2f, tracks: [Track("", AnimatedProperty.PositionX, Key(2, 6f), Key(1, 2f))]);

        Assert.Equal(2f, XAt(clip));
        Assert.Equal(2f, XAt(clip, 0.5));
        Assert.Equal(4f, XAt(clip, 1.5));
    }
}
