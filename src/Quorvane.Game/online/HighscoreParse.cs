using Quorvane.Engine.Routines;

namespace Quorvane.Game.Online;

/// <summary>
/// Reads a downloaded table for a routine to wait on. A table the size of the service's usual hundred rows is read
/// at once; a long one (the web client takes up to a megabyte) on a worker thread, since reading it takes tens of
/// milliseconds that a frame cannot spare.
/// </summary>
public sealed class HighscoreParse : IWaitable
{
    /// <summary>Longest text read on the main thread; a hundred rows are some 3 KB.</summary>
    public const int InlineChars = 64 * 1024;

    private readonly Task<(HighscoreTable? Table, string Summary)> _work;

    /// <summary>Starts reading <paramref name="text"/>, finding the rows of <paramref name="username"/>.</summary>
    public HighscoreParse(string text, string? username)
    {
        _work = text.Length <= InlineChars ? Task.FromResult(Read(text, username)) : Task.Run(() => Read(text, username));
    }

    /// <inheritdoc/>
    public bool IsDone => _work.IsCompleted;

    /// <summary>The table, or null when the answer held no valid row; read once <see cref="IsDone"/>.</summary>
    public HighscoreTable? Table => _work.Result.Table;

    /// <summary>The log line that stands for the answer (rows and bytes, none of the answer's own text).</summary>
    public string Summary => _work.Result.Summary;

    private static (HighscoreTable?, string) Read(string text, string? username)
    {
        var table = HighscoreTable.Parse(text, username);
        return (table, HighscoreTable.Summary(table, text));
    }
}
