using System.Globalization;

namespace Quorvane.Game.Online;

/// <summary>How the daily climb's numbers read on screen.</summary>
public static class DailyTexts
{
    /// <summary>Shown for a place not known: before today's first daily run, or offline.</summary>
    public const string NoPlace = "—";

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "12th", "13th", "21st", "112th", "12345th".</summary>
    public static string Ordinal(int place)
    {
        var tens = place % 100;
        var suffix = tens is >= 11 and <= 13 ? "th" : (place % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>"12h 05m left", "42m left", "1m left": whole minutes rounded up, so the last seconds still show a minute.</summary>
    public static string TimeLeft(TimeSpan left)
    {
        var minutes = Math.Max(1, (int)Math.Ceiling(left.TotalMinutes));
        var hours = minutes / 60;
        var rest = minutes % 60;
        return hours > 0
            ? hours.ToString(CultureInfo.InvariantCulture) + "h " + rest.ToString("00", CultureInfo.InvariantCulture) + "m left"
            : rest.ToString(CultureInfo.InvariantCulture) + "m left";
    }
}
