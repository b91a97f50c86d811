namespace Quorvane.Engine.Logging;

/// <summary>A log that writes info lines to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLog : ILog
{
    /// <inheritdoc/>
    public void Info(string message) => Write(Console.Out, message);

    /// <inheritdoc/>
    public void Warning(string message) => Write(Console.Error, LogFormat.Tag(LogLevel.Warning) + ": " + message);

    /// <inheritdoc/>
    public void Error(string message) => Write(Console.Error, LogFormat.Tag(LogLevel.Error) + ": " + message);

    private static void Write(TextWriter writer, string line)
    {
        // A closed or broken console (a detached terminal, a closed pipe) must not take the game down.
        try
        {
            writer.WriteLine(line);
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
