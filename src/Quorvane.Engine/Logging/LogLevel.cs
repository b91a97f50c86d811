namespace Quorvane.Engine.Logging;

/// <summary>The severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Informational.</summary>
    Info,

    /// <summary>Recovered from.</summary>
    Warning,

    /// <summary>Something was lost.</summary>
    Error,
}
