namespace Quorvane.Engine.Ads;

/// <summary>The ad SDK as the game uses it: one banner at a time, with its state polled from the main thread.</summary>
public interface IAdService
{
    /// <summary>The state of the current banner.</summary>
    BannerState BannerState { get; }

    /// <summary>Starts the SDK for the app identified by <paramref name="appId"/>; again at every scene load is fine.</summary>
    void Initialize(string appId);

    /// <summary>Creates a standard-size banner for <paramref name="adUnitId"/> at <paramref name="position"/> and loads it; it replaces any earlier banner.</summary>
    void RequestBanner(string adUnitId, BannerPosition position);

    /// <summary>Hides the current banner, if any, without destroying it.</summary>
    void HideBanner();

    /// <summary>Removes the current banner, if any.</summary>
    void DestroyBanner();
}
