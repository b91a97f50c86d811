namespace Quorvane.Game.Run;

/// <summary>A class-wide value that belongs to one scene: every scene load puts it back to its initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResetOnSceneLoadAttribute : Attribute;

/// <summary>A class-wide value that deliberately outlives scene loads but comes from the player's progress: a progress reset clears it; the reason says why it outlives a load.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ClearedByProgressResetAttribute(string reason) : Attribute
{
    /// <summary>Why the value outlives a scene load.</summary>
    public string Reason { get; } = reason;
}

/// <summary>A class-wide value that deliberately outlives scene loads and progress resets; the reason says why.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptAcrossScenesAttribute(string reason) : Attribute
{
    /// <summary>Why the value is kept.</summary>
    public string Reason { get; } = reason;
}
