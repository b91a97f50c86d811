namespace Quorvane.Engine.Logging;

/// <summary>Where the game and the engine write their log lines; implementations never throw.</summary>
public interface ILog
{
    /// <summary>Writes an informational line.</summary>
    void Info(string message);

    /// <summary>Writes a line about something unexpected that the game recovered from.</summary>
    void Warning(string message);

    /// <summary>Writes a line about a failure that lost a feature or data for this session.</summary>
    void Error(string message);
}
