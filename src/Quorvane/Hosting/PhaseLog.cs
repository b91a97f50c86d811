using System.Diagnostics;

namespace Quorvane.App.Hosting;

/// <summary>
/// Moments noted from any thread as they pass and told later as times since the process started. Noting one costs a
/// clock read; once the notes are taken no more are kept, and a log never taken stops at <see cref="MaxMarks"/>.
/// </summary>
/// <remarks>Plain arrays rather than a concurrent collection of tuples, whose generic code the JIT would compile at start.</remarks>
internal sealed class PhaseLog
{
    /// <summary>The most moments kept (hosts built without a window, in tests and headless runs, never take theirs).</summary>
    public const int MaxMarks = 64;

    private readonly string?[] _phases = new string?[MaxMarks];
    private readonly long[] _times = new long[MaxMarks];
    private int _claimed;
    private volatile bool _taken;
    private int _takes;

    /// <summary>Notes that <paramref name="phase"/> has just ended.</summary>
    public void Mark(string phase)
    {
        if (_taken) return;
        var at = Stopwatch.GetTimestamp();
        var slot = Interlocked.Increment(ref _claimed) - 1;
        if (slot >= MaxMarks) return;
        _times[slot] = at;
        Volatile.Write(ref _phases[slot], phase);
    }

    /// <summary>
    /// One line per moment noted so far, in the order they passed, with its time since the process started, given
    /// that the process is <paramref name="sinceStart"/> old now; the notes are taken and no more are kept.
    /// </summary>
    public IReadOnlyList<string> Take(TimeSpan sinceStart)
    {
        _taken = true;
        if (Interlocked.Increment(ref _takes) > 1) return [];
        var now = Stopwatch.GetTimestamp();
        var count = Math.Min(Volatile.Read(ref _claimed), MaxMarks);
        var order = new int[count];
        for (var i = 0; i < count; i++) order[i] = i;
        // A slot claimed by a mark still being written has no phase yet: it is left out.
        Array.Sort(order, (a, b) => _times[a].CompareTo(_times[b]));
        var lines = new List<string>(count);
        foreach (var i in order)
        {
            if (Volatile.Read(ref _phases[i]) is not { } phase) continue;
            var at = sinceStart - Stopwatch.GetElapsedTime(_times[i], now);
            lines.Add(FormattableString.Invariant($"Start-up: {phase} at {at.TotalMilliseconds:0.0} ms."));
        }
        return lines;
    }
}
