using System.Globalization;

namespace Quorvane.Game.Online;

/// <summary>One of a day's best verified runs: its place, the player, the score and the run the service keeps.</summary>
public sealed record DailyTopRow(int Place, string Name, int Score, string RunId)
{
    /// <summary>Reads "rank|name|score|run id" lines; a line that does not read is skipped.</summary>
    public static IReadOnlyList<DailyTopRow> Parse(string text)
    {
        var rows = new List<DailyTopRow>();
        foreach (var raw in text.Split('\n'))
        {
            var fields = raw.TrimEnd('\r').Split('|');
            // The name cannot hold a '|' (the name rule refuses it), so a row has exactly four fields.
            if (fields.Length != 4) continue;
            if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var place)) continue;
            if (!int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score)) continue;
            if (fields[3].Length == 0) continue;
            rows.Add(new DailyTopRow(place, fields[1], score, fields[3]));
        }
        return rows;
    }
}
