using Quorvane.Engine.Logging;

namespace Quorvane.Harness.Doubles;

/// <summary>A log that discards every line.</summary>
public sealed class NullLog : ILog
{
    /// <summary>The shared instance.</summary>
    public static readonly NullLog Instance = new();

    /// <inheritdoc/>
    public void Info(string message)
    {
    }

    /// <inheritdoc/>
    public void Warning(string message)
    {
    }

    /// <inheritdoc/>
    public void Error(string message)
    {
    }
}
