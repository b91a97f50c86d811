namespace Quorvane.Engine.Logging;

/// <summary>A log that keeps its lines in memory, for tests and headless runs.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogLine> _lines = [];
    private readonly Lock _gate = new();

    /// <summary>A snapshot of every line written so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The messages of the lines of one level, oldest first.</summary>
    public IReadOnlyList<string> Messages(LogLevel level) => [.. Lines.Where(l => l.Level == level).Select(l => l.Message)];

    /// <inheritdoc/>
    public void Info(string message) => Add(LogLevel.Info, message);

    /// <inheritdoc/>
    public void Warning(string message) => Add(LogLevel.Warning, message);

    /// <inheritdoc/>
    public void Error(string message) => Add(LogLevel.Error, message);

    /// <summary>Forgets every recorded line.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    private void Add(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add(new LogLine(level, message));
        }
    }
}
