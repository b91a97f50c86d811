namespace Quorvane.Engine.Scene;

/// <summary>Something attached to a node. Behaviours and engine components (bodies, colliders, players, widgets) derive from it.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The node this component is attached to. Set when attached.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The scene of the node, or null when detached.</summary>
    public GameScene? Scene => Node?.Scene;

    /// <summary>Whether the component takes part in the loop; a disabled component keeps its state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node is not null) Refresh();
        }
    }

    /// <summary>True once the creation hook has run.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True once the start hook has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>True while enabled on a live node: the component receives its hooks.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Called after a copy was made for an instantiated node, so runtime state does not leak into the copy.</summary>
    protected internal virtual void OnCopied()
    {
    }

    /// <summary>
    /// Called when a destroyed copy of a recycled template is put back, after its fields took the template's values;
    /// resets whatever <see cref="OnCopied"/> resets, in place where it can.
    /// </summary>
    protected internal virtual void OnRecycled() => OnCopied();

    /// <summary>Engine components whose every field can be put back from the template (with <see cref="OnRecycled"/>) say so.</summary>
    protected internal virtual bool SupportsRecycling => false;

    /// <summary>False while a system still holds the component after it stopped running (a physics world yet to remove its body).</summary>
    protected internal virtual bool IsSettled => true;

    /// <summary>Called for engine components when they start running (enabled on a live node).</summary>
    protected internal virtual void OnBecameRunning()
    {
    }

    /// <summary>Called for engine components when they stop running.</summary>
    protected internal virtual void OnBecameIdle()
    {
    }

    /// <summary>Called once when the node is destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    internal void Refresh()
    {
        var node = Node;
        if (node.IsLive && !IsCreated)
        {
            IsCreated = true;
            if (this is ICreate create) node.Scene!.Hooks.Guard(this, "creation", create, static h => h.OnCreate());
            // The creation hook may have switched the node off; the next refresh settles it.
        }
        var shouldRun = node.IsLive && _enabled;
        if (shouldRun == IsRunning)
        {
            // A disabled behaviour's routines still end when its node goes inactive.
            if (!node.IsLive && node.Scene is { } s) s.Routines.StopOwnedBy(this);
            return;
        }
        IsRunning = shouldRun;
        var scene = node.Scene!;
        if (shouldRun)
        {
            scene.Hooks.Register(this);
            OnBecameRunning();
            if (this is IEnable enable) scene.Hooks.Guard(this, "enable", enable, static h => h.OnEnable());
            if (!IsStarted && this is IStart) scene.Hooks.QueueStart(this);
        }
        else
        {
            scene.Hooks.Unregister(this);
            OnBecameIdle();
            if (this is IDisable disable) scene.Hooks.Guard(this, "disable", disable, static h => h.OnDisable());
            if (!node.IsLive) scene.Routines.StopOwnedBy(this);
        }
    }

    internal void Destroyed()
    {
        if (IsCreated && this is IDestroy destroy) Node.Scene?.Hooks.Guard(this, "destroy", destroy, static h => h.OnDestroy());
        OnDestroyed();
    }

    internal void ResetForRecycle(bool enabled)
    {
        _enabled = enabled;
        IsCreated = false;
        IsStarted = false;
        IsRunning = false;
    }

    internal void ResetForCopy()
    {
        Node = null!;
        IsCreated = false;
        IsStarted = false;
        IsRunning = false;
    }
}
