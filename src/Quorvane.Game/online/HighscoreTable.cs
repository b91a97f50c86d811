using System.Globalization;
using System.Text;

namespace Quorvane.Game.Online;

/// <summary>A downloaded table read into its rows and the player's place, without touching the game's statics.</summary>
/// <param name="Rows">The valid rows in the order received.</param>
/// <param name="PlayerPlace">The 1-based place of the player's last row, or the row count + 1 when absent.</param>
public sealed record HighscoreTable(Highscore[] Rows, int PlayerPlace)
{
    /// <summary>
    /// Reads "name|score|..." lines. Null when the text holds no valid row but is not blank either (an error page, a
    /// garbled answer): such an answer says nothing about the board. A blank text is the empty board.
    /// </summary>
    public static HighscoreTable? Parse(string text, string? username)
    {
        var place = -1;
        var list = new List<Highscore>();
        var blank = true;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var line = text.AsSpan(range);
            // A table written with CRLF line ends keeps its rows: the carriage return is the line's end, not a field's.
            if (line.EndsWith("\r")) line = line[..^1];
            if (line.Length == 0) continue;
            blank &= line.IsWhiteSpace();
            var bar = line.IndexOf('|');
            if (bar < 0) continue;
            var rest = line[(bar + 1)..];
            var end = rest.IndexOf('|');
            // A line without a valid score is skipped so the rest of the table stays usable.
            if (!int.TryParse(end < 0 ? rest : rest[..end], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score)) continue;
            var name = line[..bar].ToString();
            list.Add(new Highscore(name, score));
            if (name == username) place = list.Count;
        }

        if (list.Count == 0 && !blank) return null;
        return new HighscoreTable([.. list], place == -1 ? list.Count + 1 : place);
    }

    /// <summary>The short line the log gets in place of the table itself.</summary>
    public static string Summary(HighscoreTable? table, string text) => Summary(table, Encoding.UTF8.GetByteCount(text));

    private static string Summary(HighscoreTable? table, int bytes) => table is null
        ? $"Leaderboard downloaded: no valid row in {bytes} bytes"
        : $"Leaderboard downloaded: {table.Rows.Length} rows, {bytes} bytes";
}
