using System.Collections;

namespace Quorvane.Engine.Routines;

/// <summary>
/// A timed routine written as a class and kept by the behaviour that runs it, so that starting it again allocates
/// nothing: each start takes an idle body of a small chain (this one, or a spare made the first time two runs of it
/// overlapped), rewinds it and starts it. For routines started on every shot or pickup.
/// </summary>
/// <remarks>
/// Take a body and start it in one go (<c>StartCoroutine(Take&lt;T&gt;(), name)</c>); a body taken but never started
/// stays busy. A stopped or finished body is idle again. Do not keep the routine a start returns past its end: the
/// next start may be the same object.
/// </remarks>
public abstract class ReusableRoutine : Routine, IEnumerator<Wait>
{
    private ReusableRoutine? _spare;
    private int _step;
    private bool _busy;

    /// <inheritdoc />
    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>An idle body of the chain, rewound; set its arguments, then start it.</summary>
    protected T Take<T>() where T : ReusableRoutine
    {
        ReusableRoutine body = this;
        while (body._busy) body = body._spare ??= CreateSpare();
        body._busy = true;
        body._step = 0;
        body.Current = default;
        return (T)body;
    }

    /// <summary>A new body of the same kind for the same owner, used while this one still runs.</summary>
    protected abstract ReusableRoutine CreateSpare();

    /// <summary>Runs the step with the index (0 first); false when the routine ends there instead of waiting.</summary>
    protected abstract bool Step(int index, out Wait wait);

    /// <inheritdoc />
    public bool MoveNext()
    {
        if (!_busy) return false;
        if (Step(_step++, out var wait))
        {
            Current = wait;
            return true;
        }
        _busy = false;
        return false;
    }

    /// <summary>Called by the scheduler when the routine ends or is stopped: the body is idle again.</summary>
    public void Dispose() => _busy = false;

    void IEnumerator.Reset() => throw new NotSupportedException("Take a body to run the routine again.");
}
