using System.Globalization;

namespace Quorvane.Engine.Logging;

/// <summary>The text form of log lines shared by the console and file logs.</summary>
internal static class LogFormat
{
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    public static string Stamped(DateTimeOffset utc, LogLevel level, string message) =>
        utc.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Tag(level) + " " + message;
}
