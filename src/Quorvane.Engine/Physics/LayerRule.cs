namespace Quorvane.Engine.Physics;

/// <summary>In content: colliders of <see cref="Layer"/> meet only colliders of the layers in <see cref="Meets"/>.</summary>
public sealed class LayerRule
{
    /// <summary>The layer the rule is for, 0 to 15.</summary>
    public int Layer { get; set; }

    /// <summary>The layers it meets; every other layer passes through it unseen.</summary>
    public int[] Meets { get; set; } = [];
}
