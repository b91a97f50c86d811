using Quorvane.Engine.Routines;
using Quorvane.Engine.Web;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>The player's place on a day's board, from the latest download of it.</summary>
public static class DailyPlace
{
    /// <summary>The rows a download of a day's board holds at most (the service's default row cap).</summary>
    public const int FullDownload = 100;

    [ClearedByProgressReset("the player's place on the day's board, shown until the next download")]
    private static int _place;

    [ClearedByProgressReset("the day of the kept place, by its day number")]
    private static int _day = -1;

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset < StaticsReset.Progress) return;
        _place = 0;
        _day = -1;
    }

    /// <summary>The place on <paramref name="day"/>'s board, or 0 when the player has no row there (or none is known); a
    /// negative number −n when the player has played the day but is below the n rows a download holds.</summary>
    public static int On(DateOnly day) => _day == day.DayNumber ? _place : 0;

    /// <summary>The place as the Daily button shows it: "12th", "100+" below a full download, "—" when none is known.</summary>
    public static string Text(int place) => place switch
    {
        > 0 => DailyTexts.Ordinal(place),
        < 0 => (-place).ToString(System.Globalization.CultureInfo.InvariantCulture) + "+",
        _ => DailyTexts.NoPlace,
    };

    /// <summary>Downloads the day's board and keeps the player's place; a failed or unreadable answer keeps the last one.</summary>
    /// <param name="played">Whether the player has a daily run of the day (a row may then be below what the download holds).</param>
    public static IEnumerator<Wait> Download(IWebClient web, DateOnly day, bool played = false)
    {
        var request = web.Get(ServiceUrls.DailyPipe(day));
        yield return Wait.Until(request);
        if (!request.Succeeded || HighscoreTable.Parse(request.Text, MainMenu.username) is not { } table) yield break;
        _day = day.DayNumber;
        // The table's place of an absent player is one past its end, which the player may not hold: a board of fewer rows
        // than a download's cap is whole, so the player has no row (yet: a run still being verified); a full one says only "below".
        if (Array.Exists(table.Rows, r => r.username == MainMenu.username)) _place = table.PlayerPlace;
        else _place = played && table.Rows.Length >= FullDownload ? -table.Rows.Length : 0;
    }
}
