namespace Quorvane.App.Hosting;

/// <summary>The app's own option names, and the one a mistyped name was most likely meant to be.</summary>
internal static class OptionNames
{
    private static readonly string[] Own =
        ["--frames", "--screenshot", "--start-run", "--script", "--content", "--scene", "--autoplay", "--runs", "--help"];

    /// <summary>The app's option that <paramref name="name"/> (lower case, no value) misses by a letter or two, or null.</summary>
    public static string? NearMiss(string name)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal) || name.Contains(':') || Own.Contains(name)) return null;
        string? best = null;
        var bestDistance = 3;
        foreach (var option in Own)
        {
            var distance = Distance(name, option);
            if (distance < bestDistance)
            {
                best = option;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Edits (insert, delete, replace a letter) between two names.</summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var replace = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(replace, Math.Min(previous[j], current[j - 1]) + 1);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
