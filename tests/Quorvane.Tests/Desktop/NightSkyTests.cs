using Quorvane.App.Desktop;
using EngineColor = Quorvane.Engine.Rendering.Color;

namespace Quorvane.Tests.Desktop;

public sealed class NightSkyTests
{
    private static readonly EngineColor Day = new(191, 233, 255);

    [Theory]
    // The day sky and anything as light stays flat and starless.
    [InlineData(191, 233, 255, 0f)]
    [InlineData(255, 255, 255, 0f)]
    // The run's night colours (each channel 0 to 19) are fully dark.
    [InlineData(0, 0, 0, 1f)]
    [InlineData(19, 19, 19, 1f)]
    public void Darkness_follows_how_light_the_run_s_sky_colour_is(byte r, byte g, byte b, float expected) =>
        Assert.Equal(expected, NightSky.Darkness(new EngineColor(r, g, b)), 2);

    [Fact]
    public void A_night_sky_fades_from_its_own_colour_at_the_top_into_a_lighter_glow_at_the_bottom_and_the_day_sky_stays_flat()
    {
        var night = new EngineColor(12, 3, 17);

        var bottom = NightSky.Bottom(night);
        var dayBottom = NightSky.Bottom(Day);

        Assert.True(bottom.R + bottom.G + bottom.B > 3 * (night.R + night.G + night.B), $"bottom {bottom.R},{bottom.G},{bottom.B}");
        Assert.True(bottom.B > bottom.R && bottom.B > bottom.G, "the glow is a deep blue");
        Assert.Equal((Day.R, Day.G, Day.B), (dayBottom.R, dayBottom.G, dayBottom.B));
    }

    [Theory]
    // A flat day sky is the window's clear colour, opaque; a see-through one as it looks over black.
    [InlineData(191, 233, 255, 255, 191, 233, 255)]
    [InlineData(255, 255, 255, 128, 128, 128, 128)]
    // A night sky is painted whole over a black clear.
    [InlineData(12, 3, 17, 255, 0, 0, 0)]
    public void The_window_is_cleared_to_a_day_sky_s_colour_and_to_black_under_a_night_sky(byte r, byte g, byte b, byte a, byte cr, byte cg, byte cb)
    {
        var clear = NightSky.ClearColor(new EngineColor(r, g, b, a));

        Assert.Equal((cr, cg, cb, (byte)255), (clear.R, clear.G, clear.B, clear.A));
    }

    [Fact]
    public void Two_night_colours_the_run_picks_keep_different_skies()
    {
        var a = NightSky.Bottom(new EngineColor(19, 0, 0));
        var b = NightSky.Bottom(new EngineColor(0, 0, 19));

        Assert.NotEqual((a.R, a.G, a.B), (b.R, b.G, b.B));
    }
}
