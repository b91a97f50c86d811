using Quorvane.Engine.Web;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>The URLs of the service's run and daily endpoints, which sit beside "lb/" under the same base path.</summary>
public static class ServiceUrls
{
    /// <summary>The service's base ("http://host/base/"), or "" when the game has no leaderboard.</summary>
    public static string Root
    {
        get
        {
            var board = Coroutines.webURL;
            if (board.Length == 0) return "";
            return board.EndsWith("/lb/", StringComparison.Ordinal) ? board[..^3] : board.TrimEnd('/') + "/";
        }
    }

    /// <summary>Where a run token is asked for; the daily one carries the day's seed.</summary>
    public static string Token(bool daily) => Root + "runs/" + Data.properties.lead.privateCode + "/token" + (daily ? "?daily=1" : "");

    /// <summary>Where a run's recording is uploaded, with the name and the score it claims.</summary>
    public static string Upload(string name, int score) =>
        Root + "runs/" + Data.properties.lead.privateCode + "?name=" + UrlEscape.Escape(name) + "&score=" + score.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A stored run's recording.</summary>
    public static string Recording(string runId) => Root + "runs/" + Data.properties.lead.publicCode + "/" + UrlEscape.Escape(runId) + "/recording";

    /// <summary>A day's board, in the pipe format of the main one.</summary>
    public static string DailyPipe(DateOnly day) => Root + "daily/" + Data.properties.lead.publicCode + "/" + Day(day) + "/pipe";

    /// <summary>A day's best verified runs, "rank|name|score|run id" a line.</summary>
    public static string DailyTop(DateOnly day) => Root + "daily/" + Data.properties.lead.publicCode + "/" + Day(day) + "/top";

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
