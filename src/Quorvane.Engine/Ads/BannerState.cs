namespace Quorvane.Engine.Ads;

/// <summary>The life of a banner.</summary>
public enum BannerState
{
    /// <summary>No banner requested, or destroyed.</summary>
    None,

    /// <summary>Requested, still loading.</summary>
    Loading,

    /// <summary>Loaded and on screen.</summary>
    Shown,

    /// <summary>Requested but hidden.</summary>
    Hidden,

    /// <summary>The load failed; see the service for the reason.</summary>
    Failed,
}
