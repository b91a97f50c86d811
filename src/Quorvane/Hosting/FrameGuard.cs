using Quorvane.Engine.Logging;

namespace Quorvane.App.Hosting;

/// <summary>Keeps a fault that escapes the game's own guards from ending the app: it is logged, a few times at most, and the game goes on.</summary>
internal sealed class FrameGuard(ILog log)
{
    private const int MaxReports = 5;

    /// <summary>Faults caught so far.</summary>
    public int Faults { get; private set; }

    /// <summary>Runs one frame (a static lambda and a state keep it free of allocation); false when it threw.</summary>
    public bool Run<TState>(TState state, Action<TState> frame)
    {
        try
        {
            frame(state);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Faults++;
            if (Faults <= MaxReports) log.Error($"A frame failed and was skipped: {e}");
            if (Faults == MaxReports) log.Error("Further frame faults are not logged.");
            return false;
        }
    }
}
