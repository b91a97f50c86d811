namespace Quorvane.Engine.Logging;

/// <summary>A log that writes info lines to standard output and warnings and errors to standard error, escaped.</summary>
/// <remarks>Each line goes to the console in one write; building it allocates nothing once its buffer has grown.</remarks>
public sealed class ConsoleLog(TextWriter? output = null, TextWriter? errors = null) : ILog
{
    private readonly Lock _gate = new();
    private char[] _line = new char[256];

    /// <inheritdoc/>
    public void Info(string message) => Write(output ?? Console.Out, "", message);

    /// <inheritdoc/>
    public void Warning(string message) => Write(errors ?? Console.Error, "warning: ", message);

    /// <inheritdoc/>
    public void Error(string message) => Write(errors ?? Console.Error, "error: ", message);

    private void Write(TextWriter writer, string prefix, string message)
    {
        lock (_gate)
        {
            var newLine = writer.NewLine;
            var length = prefix.Length + LogText.EscapedLength(message) + newLine.Length;
            if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
            var line = _line.AsSpan();
            prefix.CopyTo(line);
            var at = prefix.Length + LogText.Escape(message, line[prefix.Length..]);
            newLine.CopyTo(line[at..]);
            at += newLine.Length;
            // A closed or broken console (a detached terminal, a closed pipe) must not take the game down.
            try
            {
                writer.Write(line[..at]);
            }
            catch (IOException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
