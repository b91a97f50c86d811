using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>Calls the trigger and pointer handlers of a node's running components, each guarded by the scene's hooks.</summary>
/// <remarks>The handler and argument sit in fields read by cached delegates, so a call allocates nothing.</remarks>
internal sealed class TriggerDispatcher
{
    private readonly GameScene _scene;
    private readonly Action _began;
    private readonly Action _ended;
    private readonly Action _pressed;
    private readonly Action _released;
    private Component? _target;
    private Collider2D? _other;

    public TriggerDispatcher(GameScene scene)
    {
        _scene = scene;
        _began = () => ((ITriggerHandler)_target!).OnTriggerBegan(_other!);
        _ended = () => ((ITriggerHandler)_target!).OnTriggerEnded(_other!);
        _pressed = () => ((IPointerHandler)_target!).OnPressed();
        _released = () => ((IPointerHandler)_target!).OnReleased();
    }

    /// <summary>Tells every running trigger handler on the node that a contact with the other collider began or ended.</summary>
    public void Trigger(Node node, Collider2D other, bool began)
    {
        if (!node.IsLive) return;
        var components = node.Components;
        // Read the count each time: a handler may add components to its node.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ITriggerHandler && c.IsRunning) Call(c, other, began ? "trigger began" : "trigger ended", began ? _began : _ended);
        }
    }

    /// <summary>Tells every running pointer handler on the node about a press or a release.</summary>
    public void Pointer(Node node, bool pressed)
    {
        if (!node.IsLive) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IPointerHandler && c.IsRunning) Call(c, null, pressed ? "pointer pressed" : "pointer released", pressed ? _pressed : _released);
        }
    }

    /// <summary>True when some running component of the node handles pointer presses.</summary>
    public static bool HandlesPointer(Node node)
    {
        if (!node.IsLive) return false;
        foreach (var c in node.Components)
        {
            if (c is IPointerHandler && c.IsRunning) return true;
        }
        return false;
    }

    private void Call(Component target, Collider2D? other, string hook, Action action)
    {
        // A handler may cause another dispatch; keep the outer call's target.
        var (outerTarget, outerOther) = (_target, _other);
        _target = target;
        _other = other;
        try
        {
            _scene.Hooks.Guard(target, hook, action);
        }
        finally
        {
            _target = outerTarget;
            _other = outerOther;
        }
    }
}
