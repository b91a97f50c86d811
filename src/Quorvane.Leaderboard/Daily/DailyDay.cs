using System.Globalization;

namespace Quorvane.Leaderboard.Daily;

/// <summary>The UTC day as the daily climb counts it: its text in URLs and keys, its seed and what is left of it.</summary>
internal static class DailyDay
{
    public const string Format = "yyyy-MM-dd";

    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    public static string Text(DateOnly day) => day.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>Whole seconds left in the UTC day, rounded up, so the last instant still reads 1.</summary>
    public static long SecondsLeft(TimeProvider clock)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var left = now.Date.AddDays(1) - now;
        return (long)Math.Ceiling(left.TotalSeconds);
    }

    /// <summary>The first day still kept when <paramref name="days"/> days, today included, are.</summary>
    public static DateOnly OldestKept(TimeProvider clock, int days) => Today(clock).AddDays(1 - days);
}
