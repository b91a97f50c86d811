using Quorvane.Engine.Ads;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>The banner advert at the top of the screen: initialises the ad SDK and requests a banner at every scene start.</summary>
/// <remarks>
/// The identifiers come from the configuration record; its test mode swaps both for the ad network's test identifier,
/// which the host hands over at start-up through <see cref="QuorvaneGame.Configure"/>. Load results are the SDK's matter: nothing here waits for them.
/// </remarks>
public class AdBanner : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The request built for the latest banner, kept after loading.</summary>
    public AdRequest? request;

    /// <summary>The banner requested last; replaced at every request.</summary>
    [KeptAcrossScenes("the banner lives in the ad service across scenes until the next request replaces it")]
    public static BannerView? bannerView;

    /// <summary>The ad network's test identifier: the app and the unit identifier in test mode.</summary>
    [KeptAcrossScenes("set once at start-up by QuorvaneGame.Configure from the host's options")]
    public static string testIdentifier = GameOptions.DefaultBannerTestIdentifier;

    /// <summary>From the host's options (through <see cref="QuorvaneGame.Configure"/>): test mode whatever the configuration record says.</summary>
    [KeptAcrossScenes("set once at start-up by QuorvaneGame.Configure from the host's options")]
    public static bool forceTestMode;

    /// <summary>The log line of <see cref="DestroyBanner"/>.</summary>
    public const string DestroyedLine = "Ad banner was destroyed.";

    // The class-wide removal reaches the SDK and the log of the app, which outlive every scene.
    [KeptAcrossScenes("the app's ad service, which outlives every scene")]
    private static IAdService? _ads;

    [KeptAcrossScenes("the app's log, which outlives every scene")]
    private static ILog? _log;

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset < StaticsReset.Session) return;
        bannerView = null;
        testIdentifier = GameOptions.DefaultBannerTestIdentifier;
        forceTestMode = false;
        _ads = null;
        _log = null;
    }

    public void OnStart()
    {
        _ads = Services.Ads;
        _log = Services.Log;
        var settings = Data.properties.ads;
        var appId = settings.testMode || forceTestMode ? testIdentifier : settings.androidAppID;
        if (string.IsNullOrWhiteSpace(appId)) Services.Log.Warning($"{Node}: the app identifier is empty; the ad network will not serve the banner.");
        Services.Ads.Initialize(appId);
        RequestBanner();
    }

    /// <summary>Builds a default request and a standard banner view at the top of the screen and loads it.</summary>
    public void RequestBanner()
    {
        var settings = Data.properties.ads;
        var unitId = settings.testMode || forceTestMode ? testIdentifier : settings.androidUnitID;
        if (string.IsNullOrWhiteSpace(unitId)) Services.Log.Warning($"{Node}: the banner's unit identifier is empty; the ad network will not serve it.");
        var ads = Services.Ads;
        request = ads.BuildRequest();
        bannerView = ads.CreateBannerView(unitId, BannerSize.Banner, BannerPosition.Top);
        ads.Load(bannerView, request);
    }

    /// <summary>Destroys the latest banner, then hides it, and logs that it was destroyed.</summary>
    public static void DestroyBanner()
    {
        if (bannerView is not null && _ads is not null)
        {
            _ads.Destroy(bannerView);
            _ads.Hide(bannerView);
        }
        _log?.Info(DestroyedLine);
    }
}
