/*
 * Checks how SkyBars.Layout covers the window beside the fitted view with bands shaded from the
 * sky's colour. Layout fills the caller's array and returns how many bands it used. The order
 * matters to these tests: first the two bars, left then right or top then bottom, then the two
 * shadows at the view's edges. Each band is a rectangle that fades from From to To.
 */
using Quorvane.App.Desktop;
using EngineColor = Quorvane.Engine.Rendering.Color;

namespace Quorvane.Tests.Desktop;

public sealed class SkyBarsTests
{
    private static readonly EngineColor Sky = new(191, 233, 255);

    private static SkyBars.Band[] Bands(int width, int height)
    {
        // Four entries hold two bars and two shadows. The slice below drops unused ones, so a
        // window without bars gives an empty array.
        var bands = new SkyBars.Band[4];
        var n = SkyBars.Layout(width, height, Viewport.Fit(width, height), Sky, bands);
        return bands[..n];
    }

    /// <summary>
    /// The plain channel sum is enough to rank lighter and darker shades of one sky colour.
    /// </summary>
    private static int Brightness(EngineColor c) => c.R + c.G + c.B;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1080)]
    [InlineData(3840, 1600)]
    public void A_wide_window_fills_both_side_bars_edge_to_edge_with_the_sky_darkening_outwards(int width, int height)
    {
        var view = Viewport.Fit(width, height);
        var bands = Bands(width, height);

        var (left, right) = (bands[0], bands[1]);
        Assert.Equal((0, 0, view.X, height), (left.X, left.Y, left.Width, left.Height));
        // Comparing where the bar ends, not its width, would show a column left bare by rounding.
        Assert.Equal((view.X + view.Width, width), (right.X, right.X + right.Width));
        Assert.All(new[] { left, right }, b => Assert.True(b.Horizontal));
        // Outer edges darker than the edges at the view, both made of the sky's own colour.
        Assert.True(Brightness(left.From) < Brightness(left.To));
        // From is the left end of both bars, so the comparison turns round: the left bar's outer
        // edge is From, the right bar's is To.
        Assert.True(Brightness(right.To) < Brightness(right.From));
        Assert.Equal(SkyBars.Shade(Sky, SkyBars.InnerShade), left.To);
        Assert.Equal(left.To, right.From);
        // The shadows lie on the bars, at the view's edges, inside the window.
        Assert.Equal(view.X, bands[2].X + bands[2].Width);
        Assert.Equal(view.X + view.Width, bands[3].X);
        Assert.True(bands[3].X + bands[3].Width <= width);
    }

    [Fact]
    public void A_tall_window_gets_bars_above_and_below()
    {
        // The view's shape is 9 to 16, so a width of 900 asks for a height of 1600; the rows left
        // over from 2000 go above and below.
        var view = Viewport.Fit(900, 2000);
        var bands = Bands(900, 2000);
        Assert.Equal((0, view.Y), (bands[0].Y, bands[0].Height));
        Assert.Equal((view.Y + view.Height, 2000), (bands[1].Y, bands[1].Y + bands[1].Height));
        Assert.All(bands, b => Assert.False(b.Horizontal));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(0, 0)]
    public void A_window_of_the_view_s_own_shape_or_none_has_no_bars(int width, int height) => Assert.Empty(Bands(width, height));

    [Fact]
    public void The_bars_follow_the_sky_s_colour_of_the_moment()
    {
        var night = new EngineColor(30, 20, 70);
        var bands = new SkyBars.Band[4];
        // The count is not needed, as a wide window puts the left bar in bands[0]. Its From is the
        // outer edge, which must be shaded from the colour passed in this call.
        SkyBars.Layout(1920, 1080, Viewport.Fit(1920, 1080), night, bands);
        Assert.Equal(SkyBars.Shade(night, SkyBars.OuterShade), bands[0].From);
    }
}
