using System.Text;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>
/// One read of a board: its rows and its two answers, kept ready: the text the game downloads, and the HTML page,
/// made at its first request. Every request until the next change is answered with the same result object.
/// </summary>
internal sealed class BoardSnapshot(IReadOnlyList<ScoreEntry> entries, string? recordingsPath = null)
{
    private Utf8Body? _page;

    public IReadOnlyList<ScoreEntry> Entries { get; } = entries;

    public Utf8Body Pipe { get; } = PlainText.Bytes(Encoding.UTF8.GetBytes(PipeTable.Format(entries)));

    // Two requests that race here render the same page; either copy serves.
    public Utf8Body Page => _page ??= PlainText.Bytes(Encoding.UTF8.GetBytes(BoardPage.Render(Entries, recordingsPath)), PlainText.Html);
}
