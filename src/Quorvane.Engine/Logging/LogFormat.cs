namespace Quorvane.Engine.Logging;

/// <summary>The names of the levels as log lines show them.</summary>
internal static class LogFormat
{
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
