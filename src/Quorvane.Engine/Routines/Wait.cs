namespace Quorvane.Engine.Routines;

/// <summary>What a routine waits for before its next step: the next frame, seconds of game time, or something that finishes (a web request, another routine).</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, IWaitable? waitable)
    {
        Kind = kind;
        SecondsToWait = seconds;
        Waitable = waitable;
    }

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds of game time, for <see cref="WaitKind.Seconds"/>.</summary>
    public double SecondsToWait { get; }

    /// <summary>The thing waited for, for <see cref="WaitKind.Until"/>.</summary>
    public IWaitable? Waitable { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of game time have passed (at the earliest in the next frame).</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume after this many seconds of simulation, counted in physics steps (rounded up to whole steps) and
    /// resumed at the start of a step, whatever the frame rate: for waits that gate what happens in a run.</summary>
    public static Wait Steps(double seconds) => new(WaitKind.Steps, seconds, null);

    /// <summary>Resume in the first frame in which the waitable is done.</summary>
    public static Wait Until(IWaitable waitable) => new(WaitKind.Until, 0, waitable);

    /// <summary>Lets a routine yield another routine directly.</summary>
    public static implicit operator Wait(Routine routine) => Until(routine);
}

/// <summary>The kinds of <see cref="Wait"/>.</summary>
public enum WaitKind
{
    /// <summary>The next frame.</summary>
    NextFrame,

    /// <summary>Seconds of game time.</summary>
    Seconds,

    /// <summary>Until something is done.</summary>
    Until,

    /// <summary>Seconds of simulation, counted in physics steps.</summary>
    Steps,
}
