using System.Globalization;

namespace Quorvane.Leaderboard.Load;

/// <summary>The board the load test works on: seeding it, upload URLs, and a check of the table afterwards.</summary>
internal static class Board
{
    public static string SeedName(int i) => "Seed" + i.ToString("000", CultureInfo.InvariantCulture);

    public static Uri Upload(string leaderboardUrl, string writeCode, string name, int score) =>
        new(leaderboardUrl + writeCode + "/add/" + name + "/" + score.ToString(CultureInfo.InvariantCulture));

    /// <summary>Uploads <paramref name="rows"/> names and returns the downloaded table, which must hold them all.</summary>
    public static async Task<string> SeedAsync(string leaderboardUrl, string readCode, string writeCode, int rows)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        for (var i = 0; i < rows; i++)
        {
            using var response = await http.GetAsync(Upload(leaderboardUrl, writeCode, SeedName(i), 1_000 + i * 7));
            response.EnsureSuccessStatusCode();
        }

        var table = await http.GetStringAsync(leaderboardUrl + readCode + "/pipe/");
        var lines = table.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        return lines == rows ? table : throw new InvalidOperationException($"The seeded board downloads {lines} rows, not {rows}.");
    }

    /// <summary>Null when the table has <paramref name="rows"/> well-formed rows, best first, each name once; else what is wrong.</summary>
    public static async Task<string?> CheckAsync(string leaderboardUrl, string readCode, int rows)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var lines = (await http.GetStringAsync(leaderboardUrl + readCode + "/pipe/")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var previous = long.MaxValue;
        foreach (var line in lines)
        {
            var fields = line.Split('|');
            if (fields.Length != 3 || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
                || !long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                return $"Board after the load: the line '{line}' is not name|score|time.";
            }

            if (score > previous || !names.Add(fields[0]))
            {
                return $"Board after the load: '{line}' is out of order or repeats a name.";
            }

            previous = score;
        }

        return lines.Length == rows ? null : $"Board after the load: {lines.Length} rows instead of {rows}.";
    }
}
