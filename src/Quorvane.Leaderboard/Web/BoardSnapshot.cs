using System.Text;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>One read of a board: its rows, the text the game downloads and, made at its first request, the HTML page.</summary>
internal sealed class BoardSnapshot(IReadOnlyList<ScoreEntry> entries)
{
    private byte[]? _page;

    public IReadOnlyList<ScoreEntry> Entries { get; } = entries;

    public byte[] PipeText { get; } = Encoding.UTF8.GetBytes(PipeTable.Format(entries));

    // Two requests that race here render the same page; either copy serves.
    public byte[] Page => _page ??= Encoding.UTF8.GetBytes(BoardPage.Render(Entries));
}
