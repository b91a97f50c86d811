namespace Quorvane.Engine.Animation;

/// <summary>One track ready for sampling: its place in the clip as written, its path, property and sorted keys.</summary>
internal sealed record PreparedTrack(int SourceIndex, string Path, AnimatedProperty Property, AnimationKey[] Keys);
