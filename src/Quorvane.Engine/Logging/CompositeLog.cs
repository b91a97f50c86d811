namespace Quorvane.Engine.Logging;

/// <summary>A log that writes every line to several logs, such as the console and a file.</summary>
public sealed class CompositeLog(params ILog[] logs) : ILog
{
    private readonly ILog[] _logs = [.. logs];

    /// <inheritdoc/>
    public void Info(string message)
    {
        foreach (var log in _logs)
        {
            log.Info(message);
        }
    }

    /// <inheritdoc/>
    public void Warning(string message)
    {
        foreach (var log in _logs)
        {
            log.Warning(message);
        }
    }

    /// <inheritdoc/>
    public void Error(string message)
    {
        foreach (var log in _logs)
        {
            log.Error(message);
        }
    }
}
