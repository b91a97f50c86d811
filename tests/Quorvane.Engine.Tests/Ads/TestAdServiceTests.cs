/*
 * Exercises the in-memory ad service through a banner's life: create, load, show after a delay,
 * hide and destroy. Time moves only when a test advances the ManualClock, so the delay is checked
 * without waiting. Results are read from ShownBanner, from Views with their states, and from
 * Calls, the log of requests in order.
 */
using Quorvane.Engine.Ads;
using Quorvane.Engine.Tests.Storage;

namespace Quorvane.Engine.Tests.Ads;

public sealed class TestAdServiceTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test inherits time advanced
    /// by another.
    /// </summary>
    private readonly ManualClock _clock = new();

    [Fact]
    public void A_loaded_banner_shows_after_the_delay_and_hides_and_goes_away_on_request_with_every_call_recorded()
    {
        var ads = new TestAdService(_clock, TimeSpan.FromSeconds(2));
        ads.Initialize("app-id");
        var request = ads.BuildRequest();
        var view = ads.CreateBannerView("unit-id", BannerSize.Banner, BannerPosition.Top);
        Assert.Equal(BannerState.None, view.State);
        Assert.Null(ads.ShownBanner);

        ads.Load(view, request);
        Assert.Equal(BannerState.Loading, ads.Views.Single().State);
        _clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.Null(ads.ShownBanner);
        // 1.9 + 0.1 lands exactly on the 2 second delay, so the banner must show at the limit and
        // not only after it.
        _clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Same(view, ads.ShownBanner);

        ads.Hide(view);
        Assert.Equal(BannerState.Hidden, view.State);
        Assert.Null(ads.ShownBanner);
        ads.Destroy(view);
        Assert.Empty(ads.Views);
        // Loading a destroyed view is still recorded as a call, but it never brings the banner
        // back.
        ads.Load(view, request);
        _clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Null(ads.ShownBanner);

        Assert.Equal(
            ["Initialize(app-id)", "BuildRequest()", "CreateBannerView(unit-id, Banner, Top)", "Load(unit-id)", "Hide(unit-id)", "Destroy(unit-id)", "Load(unit-id)"],
            ads.Calls);
    }

    [Theory]
    [InlineData(null, "unit-id", "the ad service was not initialised")]
    [InlineData("", "unit-id", "the ad service was not initialised")]
    [InlineData("app-id", "", "no ad unit id")]
    [InlineData("app-id", "  ", "no ad unit id")]
    public void A_load_the_network_would_refuse_fails_with_a_reason(string? appId, string unitId, string reason)
    {
        var ads = new TestAdService(_clock, TimeSpan.Zero);
        // Null leaves out the Initialize call, while an empty id makes the call with nothing
        // usable in it. Both must end with the same reason.
        if (appId is not null) ads.Initialize(appId);
        var view = ads.CreateBannerView(unitId, BannerSize.Banner, BannerPosition.Top);
        ads.Load(view, ads.BuildRequest());
        _clock.Advance(TimeSpan.FromSeconds(5));
        // A failed view stays listed in Views, so its state and reason can still be read.
        Assert.Equal((BannerState.Failed, reason), (ads.Views.Single().State, view.FailureReason));
        Assert.Null(ads.ShownBanner);
    }

    [Fact]
    public void With_a_history_a_banner_asked_for_at_every_scene_load_keeps_the_service_from_growing()
    {
        // Each pass makes four calls, 160 in all, and 40 views. The history of 8 must keep the
        // newest entries of both lists, which the checks on the last call and last view confirm.
        var ads = new TestAdService(_clock, TimeSpan.Zero, history: 8);
        BannerView? last = null;
        for (var load = 0; load < 40; load++)
        {
            ads.Initialize("app-id");
            last = ads.CreateBannerView("unit-id", BannerSize.Banner, BannerPosition.Top);
            ads.Load(last, ads.BuildRequest());
        }

        Assert.Equal(8, ads.Calls.Count);
        Assert.Equal("Load(unit-id)", ads.Calls[^1]);
        Assert.Equal(8, ads.Views.Count);
        Assert.Same(last, ads.Views[^1]);
        // The clock was never advanced, so with a zero delay a banner is shown without any time
        // passing.
        Assert.Equal(BannerState.Shown, last!.State);
    }
}
