namespace Quorvane.Engine.Ads;

/// <summary>The ad SDK as the game uses it: initialise, build a request, create a banner view, load it, hide it, destroy it.</summary>
public interface IAdService
{
    /// <summary>Initialises the SDK with the app identifier; nothing is read back.</summary>
    void Initialize(string appId);

    /// <summary>A plain default ad request.</summary>
    AdRequest BuildRequest();

    /// <summary>A banner view for the unit, of the given size, at the given place on the screen; it shows nothing until loaded.</summary>
    BannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position);

    /// <summary>Loads the banner; the SDK shows it once it has loaded.</summary>
    void Load(BannerView view, AdRequest request);

    /// <summary>Hides the banner.</summary>
    void Hide(BannerView view);

    /// <summary>Destroys the banner; it never shows again.</summary>
    void Destroy(BannerView view);
}

/// <summary>An ad request (no options).</summary>
public sealed class AdRequest;

/// <summary>The standard banner sizes.</summary>
public enum BannerSize
{
    /// <summary>The standard 320 × 50 banner.</summary>
    Banner,
}

/// <summary>A banner view made by the SDK.</summary>
public sealed class BannerView(string adUnitId, BannerSize size, BannerPosition position)
{
    /// <summary>The unit the banner shows ads of.</summary>
    public string AdUnitId { get; } = adUnitId;

    /// <summary>Its size.</summary>
    public BannerSize Size { get; } = size;

    /// <summary>Where it sits on the screen.</summary>
    public BannerPosition Position { get; } = position;

    /// <summary>Where it is in its life.</summary>
    public BannerState State { get; internal set; }

    /// <summary>Why it failed to load, when it did.</summary>
    public string? FailureReason { get; internal set; }

    internal DateTimeOffset LoadsAt { get; set; }
}
