namespace Quorvane.Engine.Settings;

/// <summary>Settings of the banner advert (section "Ads").</summary>
public sealed record AdSettings
{
    /// <summary>The identifier that stands for both the app and the banner unit in test mode.</summary>
    public const string DefaultTestIdentifier = "quorvane-test-banner";

    /// <summary>True forces test mode whatever the configuration record says.</summary>
    public bool TestMode { get; init; }

    /// <summary>The ad network's published test identifier, used as app and unit identifier in test mode.</summary>
    public string TestIdentifier { get; init; } = DefaultTestIdentifier;
}
