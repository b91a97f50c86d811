using Quorvane.Engine.Routines;
using Quorvane.Engine.Web;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>The player's place on a day's board, from the latest download of it.</summary>
public static class DailyPlace
{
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

    /// <summary>The place on <paramref name="day"/>'s board, or 0 when the player has no row there (or none is known).</summary>
    public static int On(DateOnly day) => _day == day.DayNumber ? _place : 0;

    /// <summary>Downloads the day's board and keeps the player's place; a failed or unreadable answer keeps the last one.</summary>
    public static IEnumerator<Wait> Download(IWebClient web, DateOnly day)
    {
        var request = web.Get(ServiceUrls.DailyPipe(day));
        yield return Wait.Until(request);
        if (!request.Succeeded || HighscoreTable.Parse(request.Text, MainMenu.username) is not { } table) yield break;
        _day = day.DayNumber;
        // The table's place of an absent player is one past its end: no place, rather than a place the player does not hold.
        _place = Array.Exists(table.Rows, r => r.username == MainMenu.username) ? table.PlayerPlace : 0;
    }
}
