using Quorvane.Engine.Logging;

namespace Quorvane.App.Hosting;

/// <summary>The console half of the autoplayer's log: warnings and errors only, so standard output holds nothing but the run lines and the summary.</summary>
internal sealed class AutoplayConsoleLog : ILog
{
    private readonly ConsoleLog _console = new();

    /// <inheritdoc />
    public void Info(string message)
    {
        // Kept in the log file: the game's routine lines (uploads, downloaded tables) would bury the figures.
    }

    /// <inheritdoc />
    public void Warning(string message) => _console.Warning(message);

    /// <inheritdoc />
    public void Error(string message) => _console.Error(message);
}
