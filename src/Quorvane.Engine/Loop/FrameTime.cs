namespace Quorvane.Engine.Loop;

/// <summary>The time of one frame or physics step, passed to hooks as a value.</summary>
/// <param name="Delta">Seconds covered by this call: the frame delta in updates, the fixed step in fixed updates.</param>
/// <param name="FixedDelta">The physics step length.</param>
/// <param name="Total">Game time in seconds since the app began.</param>
/// <param name="Frame">The number of the frame, counted from the app's start.</param>
public readonly record struct FrameTime(double Delta, double FixedDelta, double Total, long Frame)
{
    /// <summary>The delta as a float, for arithmetic on positions.</summary>
    public float DeltaF => (float)Delta;
}
