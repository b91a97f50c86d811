namespace Quorvane.Engine.Logging;

/// <summary>One recorded log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);
