namespace Quorvane.Engine.Ads;

/// <summary>An ad service that shows nothing, for platforms without ads and for headless runs.</summary>
public sealed class NullAdService : IAdService
{
    /// <inheritdoc/>
    public BannerState BannerState => BannerState.None;

    /// <inheritdoc/>
    public void Initialize(string appId)
    {
    }

    /// <inheritdoc/>
    public void RequestBanner(string adUnitId, BannerPosition position)
    {
    }

    /// <inheritdoc/>
    public void HideBanner()
    {
    }

    /// <inheritdoc/>
    public void DestroyBanner()
    {
    }
}
