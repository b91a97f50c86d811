using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quorvane.App.Hosting;

/// <summary>
/// Moments noted from any thread as they pass and told later as times since the process started. Noting one costs a
/// clock read; once the notes are taken no more are kept, and a log never taken stops at <see cref="MaxMarks"/>.
/// </summary>
internal sealed class PhaseLog
{
    /// <summary>The most moments kept (hosts built without a window, in tests and headless runs, never take theirs).</summary>
    public const int MaxMarks = 64;

    private readonly ConcurrentQueue<(string Phase, long At)> _marks = new();
    private volatile bool _taken;

    /// <summary>Notes that <paramref name="phase"/> has just ended.</summary>
    public void Mark(string phase)
    {
        if (!_taken && _marks.Count < MaxMarks) _marks.Enqueue((phase, Stopwatch.GetTimestamp()));
    }

    /// <summary>
    /// One line per moment noted so far, in the order they passed, with its time since the process started, given
    /// that the process is <paramref name="sinceStart"/> old now; the notes are taken and no more are kept.
    /// </summary>
    public IReadOnlyList<string> Take(TimeSpan sinceStart)
    {
        _taken = true;
        var now = Stopwatch.GetTimestamp();
        var lines = new List<string>();
        while (_marks.TryDequeue(out var mark))
        {
            var at = sinceStart - Stopwatch.GetElapsedTime(mark.At, now);
            lines.Add(FormattableString.Invariant($"Start-up: {mark.Phase} at {at.TotalMilliseconds:0.0} ms."));
        }
        return lines;
    }
}
