using Quorvane.Engine.Loop;

namespace Quorvane.Engine.Scene;

/// <summary>A per-scene engine service (physics world, animation, UI) that the loop calls at fixed points of each frame.</summary>
public abstract class SceneSystem
{
    /// <summary>The scene this system belongs to.</summary>
    public GameScene Scene { get; private set; } = null!;

    /// <summary>Systems run their phases in ascending order.</summary>
    public virtual int Order => 0;

    internal void Attach(GameScene scene)
    {
        Scene = scene;
        OnAttached();
    }

    internal void Detach() => OnDetached();

    /// <summary>Called for a copy of a recycled template made ahead of need, before any scene holds it.</summary>
    internal virtual void PrepareCopy(Node copy)
    {
    }

    /// <summary>Called once when the system is created for its scene.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>Called when the scene unloads.</summary>
    protected virtual void OnDetached()
    {
    }

    /// <summary>At the start of a frame, after the input snapshot (UI pointer dispatch).</summary>
    public virtual void BeginFrame(in FrameTime time)
    {
    }

    /// <summary>Once per physics step, after every fixed update (the physics world steps here).</summary>
    public virtual void FixedStep(in FrameTime time)
    {
    }

    /// <summary>After updates and routines, before late updates (animation advances here).</summary>
    public virtual void Animate(in FrameTime time)
    {
    }

    /// <summary>After late updates, before destroys are applied (UI layout).</summary>
    public virtual void EndFrame(in FrameTime time)
    {
    }
}
