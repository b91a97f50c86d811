namespace Quorvane.Engine.Routines;

/// <summary>A running timed routine: an iterator of waits owned by a component, resumed by the frame loop.</summary>
/// <remarks>A <see cref="ReusableRoutine"/> is its own routine, so starting it makes no object.</remarks>
public class Routine : IWaitable
{
    private IEnumerator<Wait>? _body;

    internal Routine(object owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        _body = body;
    }

    private protected Routine()
    {
        Owner = null!;
        Name = "";
    }

    /// <summary>The component that started it; the routine ends with the owner's node.</summary>
    public object Owner { get; private set; }

    /// <summary>The name it was started under (the iterator method's name when started by name).</summary>
    public string Name { get; private set; }

    /// <summary>True while the scheduler's list holds it (a reused routine must not be listed twice).</summary>
    internal bool Listed;

    internal void Begin(object owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        _body = body;
        ReadyFrame = 0;
        ReadyTime = 0;
        ReadyStep = 0;
        WaitingFor = null;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone => _body is null;

    internal long ReadyFrame;
    internal double ReadyTime;

    /// <summary>The scheduler's step at whose start a step wait is over; 0 when the routine waits for no step.</summary>
    internal long ReadyStep;
    internal IWaitable? WaitingFor;

    /// <summary>Ends the routine; it never resumes.</summary>
    public void Stop()
    {
        var body = _body;
        _body = null;
        WaitingFor = null;
        body?.Dispose();
    }

    /// <summary>Runs one step; returns false when the routine has finished.</summary>
    internal bool Step(out Wait wait)
    {
        var body = _body;
        wait = default;
        if (body is null) return false;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch
        {
            Stop();
            throw;
        }
        if (!more || _body is null)
        {
            Stop();
            return false;
        }
        wait = body.Current;
        return true;
    }
}
