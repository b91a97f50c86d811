using System.Numerics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>Content's way to set the scene's physics world: gravity and which collider layers meet. Put it on any node of the scene.</summary>
public sealed class PhysicsSettings : Component
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    private Vector2 _gravity = new(0f, -9.81f);

    /// <summary>Gravity in world units per second².</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (IsRunning) Scene!.GetSystem<PhysicsWorld>().Gravity = value;
        }
    }

    /// <summary>Layer rules applied in order when the node starts running; a later rule about the same layers wins.</summary>
    public LayerRule[] LayerRules { get; set; } = [];

    /// <inheritdoc />
    protected internal override void OnBecameRunning()
    {
        var world = Scene!.GetSystem<PhysicsWorld>();
        world.Gravity = _gravity;
        foreach (var rule in LayerRules)
        {
            if (rule is null) continue;
            var bad = rule.Meets.Where(m => m is < 0 or >= LayerMatrix.Count).ToArray();
            if (rule.Layer is < 0 or >= LayerMatrix.Count || bad.Length > 0)
            {
                Scene.Services.Log.Error($"PhysicsSettings on {Node}: a layer rule names layers outside 0 to 15 (layer {rule.Layer}, meets [{string.Join(", ", rule.Meets)}]); the rule is skipped.");
                continue;
            }
            world.SetLayerMeetsOnly(rule.Layer, rule.Meets);
        }
    }
}
