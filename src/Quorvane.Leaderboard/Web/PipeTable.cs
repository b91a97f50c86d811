/*
 * Writes one newline-ended line per entry in the order the caller passes them; nothing here sorts.
 */
using System.Globalization;
using System.Text;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>The board as the game downloads it: "name|score|unixSecondsReached" lines, best first.</summary>
internal static class PipeTable
{
    public static string Format(IReadOnlyList<ScoreEntry> entries)
    {
        var text = new StringBuilder(entries.Count * 32);
        foreach (var entry in entries)
        {
            // Invariant culture keeps the numbers alike under any server locale: Ann, 1200,
            // reached at Unix second 60, gives "Ann|1200|60".
            text.Append(entry.Name).Append('|')
                .Append(entry.Score.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(entry.Reached.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return text.ToString();
    }
}
