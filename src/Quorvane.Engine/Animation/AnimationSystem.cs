using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Animation;

/// <summary>Advances the running animation players of a scene once per frame, after updates and routines.</summary>
public sealed class AnimationSystem : SceneSystem
{
    // Players enabled during the walk (by an event handler) wait for the next frame; disabled ones drop out at once.
    private readonly HookList<Animator> _players = new();

    /// <summary>How many players are running.</summary>
    public int Count => _players.Count;

    /// <inheritdoc />
    public override void Animate(in FrameTime time) =>
        _players.ForEach((this, time.Delta), static (player, state) => state.Item1.Step(player, state.Item2));

    internal void Add(Animator player) => _players.Add(player);

    internal void Remove(Animator player) => _players.Remove(player);

    private void Step(Animator player, double delta)
    {
        try
        {
            player.Step(delta);
        }
        catch (Exception ex) when (!Scene.Strict)
        {
            // Event handlers are guarded one by one; this catches a fault of the player itself, so the others go on.
            Scene.Hooks.Report(player, "animation", ex);
        }
    }
}
