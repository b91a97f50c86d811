using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Routines;

/// <summary>Runs the routines of one scene: first step at once when started, later steps when their waits are over.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly GameScene _scene;
    private int _resuming;
    private long _step;
    private bool _inStep;

    internal RoutineScheduler(GameScene scene) => _scene = scene;

    /// <summary>How many routines are waiting.</summary>
    public int Count => _routines.Count;

    /// <summary>Starts a routine: its first step runs now, up to its first wait.</summary>
    public Routine Start(Component owner, string name, IEnumerator<Wait> body)
    {
        Routine routine;
        if (body is ReusableRoutine reusable)
        {
            reusable.Begin(owner, name, body);
            routine = reusable;
        }
        else
        {
            routine = new Routine(owner, name, body);
        }
        if (!owner.Node.IsLive)
        {
            _scene.Services.Log.Warning($"Routine {name} not started: {owner.Node} is inactive.");
            routine.Stop();
            return routine;
        }
        Advance(routine);
        if (!routine.IsDone && !routine.Listed)
        {
            routine.Listed = true;
            _routines.Add(routine);
        }
        return routine;
    }

    /// <summary>Physics steps begun since the scene loaded.</summary>
    public long Step => _step;

    /// <summary>True while a physics step runs (its step routines, fixed updates, world step and fixed late updates).</summary>
    public bool InStep => _inStep;

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void Resume() => ResumeWhere(steps: false);

    /// <summary>Begins a physics step: resumes the routines whose step wait ends with it, before the step's fixed updates.</summary>
    internal void BeginStep()
    {
        _step++;
        _inStep = true;
        ResumeWhere(steps: true);
    }

    /// <summary>Ends the physics step: step waits started from now count from the next step.</summary>
    internal void EndStep() => _inStep = false;

    private void ResumeWhere(bool steps)
    {
        _resuming++;
        try
        {
            var count = _routines.Count;
            for (var i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (r.IsDone) continue;
                if (steps ? r.ReadyStep != 0 && _step >= r.ReadyStep : r.ReadyStep == 0 && IsReady(r)) Advance(r);
            }
        }
        finally
        {
            _resuming--;
        }
        if (_resuming == 0) RemoveDone();
    }

    private void RemoveDone()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                r.Listed = false;
                continue;
            }
            _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    /// <summary>Stops every routine of the given owner.</summary>
    internal void StopOwnedBy(object owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
        }
    }

    /// <summary>Stops the owner's routines started under the given name.</summary>
    internal void Stop(object owner, string name)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner) && r.Name == name) r.Stop();
        }
    }

    internal void StopAll()
    {
        foreach (var r in _routines)
        {
            r.Stop();
            r.Listed = false;
        }
        _routines.Clear();
    }

    private bool IsReady(Routine r)
    {
        var time = _scene.Time;
        if (time.Frame < r.ReadyFrame) return false;
        if (r.WaitingFor is { } w) return w.IsDone;
        // A microsecond of tolerance keeps rounding (0.1 + 0.1 + 0.1, or a float 0.1f widened to
        // 0.10000000149) from pushing a deadline one frame late; frames are far longer than that.
        return time.Total + 1e-6 >= r.ReadyTime;
    }

    /// <summary>Whole steps covering the seconds, at least one; a microsecond of tolerance keeps 0.1 / 0.02 at 5 steps.</summary>
    public static long StepsFor(double seconds, double fixedStep)
    {
        if (!(fixedStep > 0) || !(seconds > 0)) return 1;
        return Math.Max(1, (long)Math.Ceiling(seconds / fixedStep - 1e-6));
    }

    private void Advance(Routine r)
    {
        var owner = (Component)r.Owner;
        bool more;
        Wait wait;
        try
        {
            more = r.Step(out wait);
        }
        catch (Exception ex) when (!_scene.Strict)
        {
            _scene.Hooks.Report(owner, $"routine {r.Name}", ex);
            return;
        }
        if (!more) return;
        var time = _scene.Time;
        r.ReadyFrame = time.Frame + 1;
        r.WaitingFor = null;
        r.ReadyTime = 0;
        r.ReadyStep = 0;
        switch (wait.Kind)
        {
            case WaitKind.Steps:
                r.ReadyStep = _step + StepsFor(wait.SecondsToWait, time.FixedDelta) + (_inStep ? 0 : 1);
                break;
            case WaitKind.Seconds:
                r.ReadyTime = time.Total + wait.SecondsToWait;
                break;
            case WaitKind.Until:
                r.WaitingFor = wait.Waitable;
                break;
        }
    }
}
