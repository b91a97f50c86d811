namespace Quorvane.Engine.UI;

/// <summary>How a canvas maps its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area fits inside the screen, centred; scale = min(screen / reference).</summary>
    FitInside,

    /// <summary>Scales by width, by height or between them (log blend by the match factor); the canvas takes the screen's shape.</summary>
    MatchWidthOrHeight,
}
