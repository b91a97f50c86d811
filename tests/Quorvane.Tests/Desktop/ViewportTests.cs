using System.Numerics;
using Quorvane.App.Desktop;

namespace Quorvane.Tests.Desktop;

public sealed class ViewportTests
{
    [Theory]
    // The default window is exactly 9:16: no bars.
    [InlineData(540, 960, 0, 0, 540, 960)]
    // Wider than 9:16: full height, bars left and right.
    [InlineData(1080, 960, 270, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    // Taller than 9:16: full width, bars above and below.
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1080, 2400, 0, 240, 1080, 1920)]
    // Odd sizes round to the nearest pixel and stay centred.
    [InlineData(901, 1600, 0, 0, 900, 1600)]
    [InlineData(1001, 1000, 219, 0, 563, 1000)]
    // A sliver of a window still gets a view of at least one pixel.
    [InlineData(1000, 1, 499, 0, 1, 1)]
    public void The_view_is_the_largest_centred_9_by_16_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        var view = Viewport.Fit(w, h);

        Assert.Equal(new Viewport(x, y, vw, vh), view);
        Assert.InRange(view.X + view.Width, 0, w);
        Assert.InRange(view.Y + view.Height, 0, h);
    }

    [Theory]
    [InlineData(1080, 960)]
    [InlineData(540, 1200)]
    [InlineData(3840, 2160)]
    [InlineData(777, 333)]
    public void The_view_is_never_stretched(int w, int h)
    {
        var view = Viewport.Fit(w, h);

        // Within one pixel of rounding of the 9:16 shape.
        Assert.InRange(view.Width * 16.0 / 9.0, view.Height - 16.0 / 9.0, view.Height + 16.0 / 9.0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 500)]
    [InlineData(-5, 300)]
    public void A_minimised_window_has_an_empty_view(int w, int h) => Assert.True(Viewport.Fit(w, h).IsEmpty);

    [Theory]
    // Pillarboxed 1080x960 window: the view spans x 270..810.
    [InlineData(270, 0, 0, 0, true)]
    [InlineData(540, 480, 270, 480, true)]
    [InlineData(809, 959, 539, 959, true)]
    [InlineData(100, 480, -170, 480, false)]
    [InlineData(810, 480, 540, 480, false)]
    public void Window_pixels_map_to_game_view_pixels(float wx, float wy, float vx, float vy, bool inside)
    {
        var view = Viewport.Fit(1080, 960);

        Assert.Equal(new Vector2(vx, vy), view.ToView(new Vector2(wx, wy)));
        Assert.Equal(inside, view.Contains(new Vector2(wx, wy)));
    }

    [Fact]
    public void Letterboxed_window_pixels_map_below_the_top_bar()
    {
        var view = Viewport.Fit(540, 1200);

        Assert.Equal(new Vector2(10, 0), view.ToView(new Vector2(10, 120)));
        Assert.False(view.Contains(new Vector2(10, 119)));
        Assert.False(view.Contains(new Vector2(10, 1080)));
    }
}
