namespace Quorvane.Engine.Animation;

/// <summary>The keys of one property of one node under the player.</summary>
public sealed class AnimationTrack
{
    /// <summary>The node, as a content path from the player's node: "" itself, "Child/Sub", "[1]" child 1, ".." the parent.</summary>
    public string Path { get; set; } = "";

    /// <summary>What is animated on that node.</summary>
    public AnimatedProperty Property { get; set; }

    /// <summary>The keyframes; they need not be written in time order.</summary>
    public AnimationKey[] Keys { get; set; } = [];
}
