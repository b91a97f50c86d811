using Quorvane.Game;

namespace Quorvane.App.Settings;

/// <summary>Settings of the banner advert (section "Ads").</summary>
public sealed record AdSettings
{
    /// <summary>True forces test mode whatever the configuration record says.</summary>
    public bool TestMode { get; init; }

    /// <summary>The ad network's published test identifier, used as app and unit identifier in test mode.</summary>
    public string TestIdentifier { get; init; } = GameOptions.DefaultBannerTestIdentifier;
}
