namespace Quorvane.Engine.Loop;

/// <summary>How the loop steps physics.</summary>
/// <param name="FixedStep">Seconds per physics step.</param>
/// <param name="MaxStepsPerFrame">At most this many physics steps catch up in one frame; the rest of the backlog is dropped so a stall never snowballs.</param>
public sealed record LoopSettings(double FixedStep = 0.02, int MaxStepsPerFrame = 5);
