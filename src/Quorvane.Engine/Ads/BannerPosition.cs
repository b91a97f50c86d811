namespace Quorvane.Engine.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Along the top edge.</summary>
    Top,

    /// <summary>Along the bottom edge.</summary>
    Bottom,
}
