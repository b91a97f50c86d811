/*
 * Answers three read-only routes of the daily climb in plain text, taking the current day from the
 * clock and the rows from DailyBoard. The two board routes first pass their day text through
 * Refuse, which either hands back a finished error answer or yields the parsed date, and only then
 * ask the board for rows. They differ in row limit and format: one follows the configured maximum
 * and the main board's pipe table, the other has a fixed limit and adds each run's id.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorvane.Game.Online;
using Quorvane.Leaderboard.Web;

namespace Quorvane.Leaderboard.Daily;

/// <summary>The daily climb's endpoints: today's day and seed, and each kept day's board and best runs.</summary>
internal static class DailyEndpoints
{
    /// <summary>Rows of a day's "top" answer.</summary>
    public const int TopRows = 10;

    private static readonly string[] Reads = [HttpMethods.Get, HttpMethods.Head];

    /// <summary>Maps the daily endpoints into the service's route group, behind the read code and the store-failure answer.</summary>
    public static void MapDaily(this RouteGroupBuilder group)
    {
        // Reads only the clock and the seed function, not the store, so it needs no
        // AnswerStoreFailures.
        group.MapMethods("/daily/{code}", Reads, Today).RequireCode(AccessCode.Read);
        group.MapMethods("/daily/{code}/{day}/pipe", Reads, PipeAsync).RequireCode(AccessCode.Read).AnswerStoreFailures();
        group.MapMethods("/daily/{code}/{day}/top", Reads, TopAsync).RequireCode(AccessCode.Read).AnswerStoreFailures();
    }

    // "yyyy-MM-dd|seed|seconds left": the seed is the game's own function of the date, so an offline game plays the same.
    private static ContentHttpResult Today(TimeProvider clock)
    {
        // Read once, so the date text and the seed belong to the same day.
        var day = DailyDay.Today(clock);
        var text = DailyDay.Text(day) + "|" + DailySeed.For(day).ToString(CultureInfo.InvariantCulture) + "|"
            + DailyDay.SecondsLeft(clock).ToString(CultureInfo.InvariantCulture);
        return PlainText.Result(StatusCodes.Status200OK, text);
    }

    private static async Task<ContentHttpResult> PipeAsync(string day, DailyBoard board, LeaderboardSettings settings, CancellationToken cancellationToken)
    {
        if (Refuse(day, board, out var date) is { } refusal)
        {
            return refusal;
        }

        var rows = await board.TopAsync(date, settings.MaxRows, cancellationToken);
        return PlainText.Result(StatusCodes.Status200OK, PipeTable.Format(DailyBoard.AsScores(rows)));
    }

    private static async Task<ContentHttpResult> TopAsync(string day, DailyBoard board, CancellationToken cancellationToken)
    {
        if (Refuse(day, board, out var date) is { } refusal)
        {
            return refusal;
        }

        var rows = await board.TopAsync(date, TopRows, cancellationToken);
        var text = new StringBuilder(rows.Count * 48);
        // The rank is the row's position, so equal scores still get different ranks. A first row
        // scoring 120 reads "1|name|120|run"; a kept day without rows gives status 200 and an
        // empty body.
        for (var i = 0; i < rows.Count; i++)
        {
            text.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(rows[i].Name).Append('|')
                .Append(rows[i].Score.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(rows[i].RunId).Append('\n');
        }

        return PlainText.Result(StatusCodes.Status200OK, text.ToString());
    }

    /// <summary>
    /// Null means the day may be served and its date is in the out value. Text that doesn't parse
    /// gives 400, a real date outside the kept days 404: with 14 days kept, today and the 13 days
    /// before it pass, tomorrow doesn't.
    /// </summary>
    private static ContentHttpResult? Refuse(string text, DailyBoard board, out DateOnly day)
    {
        if (!DailyDay.TryParse(text, out day))
        {
            return PlainText.Result(StatusCodes.Status400BadRequest, "The day must be written yyyy-MM-dd.");
        }

        return board.Keeps(day) ? null : PlainText.Result(StatusCodes.Status404NotFound, "No board is kept for that day.");
    }
}
