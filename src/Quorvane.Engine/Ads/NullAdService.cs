namespace Quorvane.Engine.Ads;

/// <summary>An ad layer with no network: banners are made and never show.</summary>
public sealed class NullAdService : IAdService
{
    /// <inheritdoc />
    public void Initialize(string appId)
    {
    }

    /// <inheritdoc />
    public AdRequest BuildRequest() => new();

    /// <inheritdoc />
    public BannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position) => new(adUnitId, size, position);

    /// <inheritdoc />
    public void Load(BannerView view, AdRequest request)
    {
    }

    /// <inheritdoc />
    public void Hide(BannerView view) => view.State = BannerState.Hidden;

    /// <inheritdoc />
    public void Destroy(BannerView view) => view.State = BannerState.None;
}
