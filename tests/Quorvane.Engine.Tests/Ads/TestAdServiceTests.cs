using Quorvane.Engine.Ads;
using Quorvane.Engine.Tests.Storage;

namespace Quorvane.Engine.Tests.Ads;

public sealed class TestAdServiceTests
{
    private readonly ManualClock _clock = new();

    [Fact]
    public void A_requested_banner_loads_after_the_delay_and_hides_and_goes_away_on_request()
    {
        var ads = new TestAdService(_clock, TimeSpan.FromSeconds(2));
        Assert.Equal(BannerState.None, ads.BannerState);

        ads.Initialize("app-id");
        ads.RequestBanner("unit-id", BannerPosition.Top);
        Assert.Equal(BannerState.Loading, ads.BannerState);

        _clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.Equal(BannerState.Loading, ads.BannerState);
        _clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(BannerState.Shown, ads.BannerState);

        ads.DestroyBanner();
        Assert.Equal(BannerState.None, ads.BannerState);
        ads.HideBanner();
        Assert.Equal(BannerState.None, ads.BannerState);

        Assert.Equal(["Initialize(app-id)", "RequestBanner(unit-id, Top)", "DestroyBanner()", "HideBanner()"], ads.Calls);
    }

    [Fact]
    public void A_new_request_replaces_the_banner_and_loads_again_even_after_hiding()
    {
        var ads = new TestAdService(_clock, TimeSpan.FromSeconds(1));
        ads.Initialize("app-id");
        ads.RequestBanner("first", BannerPosition.Top);
        _clock.Advance(TimeSpan.FromSeconds(1));
        ads.HideBanner();
        Assert.Equal(BannerState.Hidden, ads.BannerState);

        ads.RequestBanner("second", BannerPosition.Bottom);

        Assert.Equal((BannerState.Loading, "second", BannerPosition.Bottom), (ads.BannerState, ads.AdUnitId, ads.Position));
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(BannerState.Shown, ads.BannerState);
    }

    [Theory]
    [InlineData(null, "unit-id", "the ad service was not initialised")]
    [InlineData("", "unit-id", "the ad service was not initialised")]
    [InlineData("app-id", "", "no ad unit id")]
    [InlineData("app-id", "  ", "no ad unit id")]
    public void A_request_the_network_would_refuse_fails_with_a_reason(string? appId, string unitId, string reason)
    {
        var ads = new TestAdService(_clock, TimeSpan.Zero);
        if (appId is not null)
        {
            ads.Initialize(appId);
        }

        ads.RequestBanner(unitId, BannerPosition.Top);
        _clock.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal((BannerState.Failed, reason), (ads.BannerState, ads.FailureReason));
    }
}
