namespace Quorvane.Engine.Routines;

/// <summary>
/// A reusable routine of the most common shape: a first part, a wait of some seconds, then a last part, with one
/// argument for both (a shot's strength, a removal's target). Starting it again allocates nothing.
/// </summary>
public sealed class TimedRoutine<TArg> : ReusableRoutine
{
    private readonly Action<TArg> _first;
    private readonly Action<TArg>? _last;
    private TArg _argument = default!;
    private double _seconds;
    private bool _inSteps;

    /// <summary>A routine that runs <paramref name="first"/>, waits, then runs <paramref name="last"/> (if any) with the same argument.</summary>
    public TimedRoutine(Action<TArg> first, Action<TArg>? last = null)
    {
        _first = first;
        _last = last;
    }

    /// <summary>The routine to start: an idle body given the argument and the wait.</summary>
    public IEnumerator<Wait> With(TArg argument, double seconds)
    {
        var body = Take<TimedRoutine<TArg>>();
        body._argument = argument;
        body._seconds = seconds;
        body._inSteps = false;
        return body;
    }

    /// <summary>The routine to start, its wait counted in physics steps (<see cref="Wait.Steps"/>): for waits that gate a run.</summary>
    public IEnumerator<Wait> WithSteps(TArg argument, double seconds)
    {
        var body = Take<TimedRoutine<TArg>>();
        body._argument = argument;
        body._seconds = seconds;
        body._inSteps = true;
        return body;
    }

    /// <inheritdoc />
    protected override ReusableRoutine CreateSpare() => new TimedRoutine<TArg>(_first, _last);

    /// <inheritdoc />
    protected override bool Step(int index, out Wait wait)
    {
        wait = default;
        switch (index)
        {
            case 0:
                _first(_argument);
                wait = _inSteps ? Wait.Steps(_seconds) : Wait.Seconds(_seconds);
                return true;
            case 1:
                _last?.Invoke(_argument);
                _argument = default!;
                return false;
            default:
                return false;
        }
    }
}
