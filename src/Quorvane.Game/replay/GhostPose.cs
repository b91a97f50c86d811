namespace Quorvane.Game.Replay;

/// <summary>Where the gun's first copy stood after a step: its position and its rotation in degrees, 0 to 360.</summary>
public readonly record struct GhostPose(float X, float Y, float Rotation);
