namespace Quorvane.App.Hosting;

/// <summary>
/// The moments of this process's start-up (settings read, store open, scene built, window open, first frame drawn...),
/// so the wait for the first frame can be taken apart: the window writes them with its first frame when the
/// Window:LogStartup setting asks, and takes them in any case, which ends the noting.
/// </summary>
internal static class StartupPhases
{
    private static readonly PhaseLog Log = new();

    /// <summary>Notes that <paramref name="phase"/> has just ended, on the calling thread.</summary>
    public static void Mark(string phase) => Log.Mark(phase);

    /// <summary>Hands on <paramref name="value"/>, noting that <paramref name="phase"/>, which made it, has just ended.</summary>
    public static T Noted<T>(string phase, T value)
    {
        Mark(phase);
        return value;
    }

    /// <summary>Does <paramref name="work"/>, then notes that <paramref name="phase"/> has ended.</summary>
    public static void Noted(string phase, Action work)
    {
        work();
        Mark(phase);
    }

    /// <summary>The lines of the moments noted so far (see <see cref="PhaseLog.Take"/>).</summary>
    public static IReadOnlyList<string> Take(TimeSpan sinceStart) => Log.Take(sinceStart);
}
