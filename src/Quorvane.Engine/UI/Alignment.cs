namespace Quorvane.Engine.UI;

/// <summary>Where text sits in its rectangle, or where a layout group places its row: left/centre/right × top/middle/bottom.</summary>
public enum Alignment
{
    /// <summary>Top edge, left side.</summary>
    TopLeft,

    /// <summary>Top edge, centred.</summary>
    TopCenter,

    /// <summary>Top edge, right side.</summary>
    TopRight,

    /// <summary>Vertically centred, left side.</summary>
    MiddleLeft,

    /// <summary>Centred both ways.</summary>
    MiddleCenter,

    /// <summary>Vertically centred, right side.</summary>
    MiddleRight,

    /// <summary>Bottom edge, left side.</summary>
    BottomLeft,

    /// <summary>Bottom edge, centred.</summary>
    BottomCenter,

    /// <summary>Bottom edge, right side.</summary>
    BottomRight,
}

/// <summary>Alignment as fractions of the free space.</summary>
public static class AlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 for top, 0.5 for middle, 1 for bottom: the share of free space left above.</summary>
    public static float FromTop(this Alignment a) => (int)a / 3 * 0.5f;
}
