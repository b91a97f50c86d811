using Quorvane.Engine.Loop;

namespace Quorvane.Engine.Scene;

/// <summary>Keeps the running components of a scene sorted by the hooks they declare and calls those hooks in order.</summary>
public sealed class SceneHooks
{
    private readonly GameScene _scene;
    private readonly HookList<IFixedUpdate> _fixed = new();
    private readonly HookList<IUpdate> _update = new();
    private readonly HookList<ILateUpdate> _late = new();
    private readonly HookList<IFixedLateUpdate> _fixedLate = new();
    private readonly List<Component> _pendingStarts = [];

    internal SceneHooks(GameScene scene) => _scene = scene;

    /// <summary>How many hook calls threw; each is logged with the behaviour and hook named.</summary>
    public int Faults { get; private set; }

    internal void Register(Component c)
    {
        if (c is IFixedUpdate f) _fixed.Add(f);
        if (c is IUpdate u) _update.Add(u);
        if (c is ILateUpdate l) _late.Add(l);
        if (c is IFixedLateUpdate fl) _fixedLate.Add(fl);
    }

    internal void Unregister(Component c)
    {
        if (c is IFixedUpdate f) _fixed.Remove(f);
        if (c is IUpdate u) _update.Remove(u);
        if (c is ILateUpdate l) _late.Remove(l);
        if (c is IFixedLateUpdate fl) _fixedLate.Remove(fl);
    }

    internal void QueueStart(Component c) => _pendingStarts.Add(c);

    /// <summary>Runs the start hook of every running component that has not started yet, in the order they began running.</summary>
    public void RunPendingStarts()
    {
        // Starts may enable further components; those are appended and run in this same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            if (c.IsStarted || !c.IsRunning) continue;
            c.IsStarted = true;
            Guard(c, "start", (IStart)c, static s => s.OnStart());
        }
        _pendingStarts.RemoveAll(c => c.IsStarted || !c.IsRunning);
    }

    internal void FixedUpdate(in FrameTime time) =>
        _fixed.ForEach((this, time), static (h, s) =>
        {
            try { h.OnFixedUpdate(s.time); }
            catch (Exception ex) when (!s.Item1._scene.Strict) { s.Item1.Report((Component)h, "fixed update", ex); }
        });

    internal void FixedLateUpdate(in FrameTime time) =>
        _fixedLate.ForEach((this, time), static (h, s) =>
        {
            try { h.OnFixedLateUpdate(s.time); }
            catch (Exception ex) when (!s.Item1._scene.Strict) { s.Item1.Report((Component)h, "fixed late update", ex); }
        });

    internal void Update(in FrameTime time) =>
        _update.ForEach((this, time), static (h, s) =>
        {
            try { h.OnUpdate(s.time); }
            catch (Exception ex) when (!s.Item1._scene.Strict) { s.Item1.Report((Component)h, "update", ex); }
        });

    internal void LateUpdate(in FrameTime time) =>
        _late.ForEach((this, time), static (h, s) =>
        {
            try { h.OnLateUpdate(s.time); }
            catch (Exception ex) when (!s.Item1._scene.Strict) { s.Item1.Report((Component)h, "late update", ex); }
        });

    /// <summary>Logs a hook that threw, naming the behaviour, the hook and the node.</summary>
    public void Report(Component c, string hook, Exception ex)
    {
        Faults++;
        // A content fault already names its file and place; a stack trace would only bury that.
        var what = ex is Content.ContentException ? ex.Message : ex.ToString();
        _scene.Services.Log.Error($"{c.GetType().Name} {hook} on {c.Node} failed: {what}");
    }

    /// <summary>Runs a call on a component's behalf with the hook's guard; a static lambda over the state allocates nothing.</summary>
    public void Guard<TState>(Component c, string hook, TState state, Action<TState> action)
    {
        if (_scene.Strict)
        {
            action(state);
            return;
        }
        try
        {
            action(state);
        }
        catch (Exception ex)
        {
            Report(c, hook, ex);
        }
    }

    /// <summary>Runs one hook, logging a throw instead of letting one behaviour's fault stop the game; strict scenes rethrow.</summary>
    public void Guard(Component c, string hook, Action action)
    {
        if (_scene.Strict)
        {
            action();
            return;
        }
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Report(c, hook, ex);
        }
    }

    internal void Clear()
    {
        _fixed.Clear();
        _update.Clear();
        _late.Clear();
        _pendingStarts.Clear();
    }
}
