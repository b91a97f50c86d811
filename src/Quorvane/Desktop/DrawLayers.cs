namespace Quorvane.App.Desktop;

/// <summary>Where the world and the UI interleave: world sprites and bursts of order <see cref="WorldOverHud"/> and up are drawn after the canvases of sort order up to <see cref="HudCanvas"/>.</summary>
internal static class DrawLayers
{
    /// <summary>The sort order of the run's gauges (score, ammunition): the last canvas layer under the gun.</summary>
    public const int HudCanvas = 1;

    /// <summary>The sprite order of the gun: it and everything above it are drawn over the gauges.</summary>
    public const int WorldOverHud = 10;
}
