using System.Globalization;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Web;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Names;

namespace Quorvane.Game.Run;

/// <summary>The leaderboard half: probe, upload of the best score, download of the table and its parsing.</summary>
public partial class Coroutines
{
    /// <summary>The leaderboard service's base URL, ending in "/lb/"; set by <see cref="QuorvaneGame.Configure"/> at start-up.</summary>
    [KeptAcrossScenes("set once at start-up by QuorvaneGame.Configure from the host's options")]
    public static string webURL = "";

    /// <summary>The connectivity probe's URL; set by <see cref="QuorvaneGame.Configure"/> at start-up.</summary>
    [KeptAcrossScenes("set once at start-up by QuorvaneGame.Configure from the host's options")]
    public static string probeURL = "";

    public string privateCode = "";
    public string publicCode = "";

    /// <summary>The result of the latest probe; kept across scene loads.</summary>
    [KeptAcrossScenes("the screen shows the latest probe's answer until the new scene's probe completes")]
    public static bool isConnected;

    /// <summary>The latest downloaded table, in the order received; null before the first download.</summary>
    [KeptAcrossScenes("the service's table, shown until the new scene's download completes; it holds no progress of this player")]
    public static Highscore[]? highscoresList;

    /// <summary>The player's 1-based place in the table.</summary>
    [ClearedByProgressReset("the player's place in the kept table, shown until the next download")]
    public static int playerPlace = -1;

    [ResetOnSceneLoad] private static Coroutines? current;

    private void StartLeaderboard()
    {
        privateCode = Data.properties.lead.privateCode;
        publicCode = Data.properties.lead.publicCode;
        StartCoroutine(checkInternetConnection(), nameof(checkInternetConnection));
    }

    /// <summary>Probes the internet; on success uploads the best score, then downloads the table.</summary>
    public IEnumerator<Wait> checkInternetConnection()
    {
        var probe = Services.Web.Get(probeURL);
        yield return Wait.Until(probe);
        if (!string.IsNullOrEmpty(probe.Error))
        {
            isConnected = false;
            yield break;
        }
        isConnected = true;
        RunTokens.Prefetch(Services.Web);
        StartCoroutine(UploadOfflineRuns(), nameof(UploadOfflineRuns));
        // The download waits for the upload, so that the first table of a session already holds the player's best.
        // An upload that is not sent (no name yet) ends in its first step; the download then goes at once.
        var upload = StartCoroutine(UploadNewhighscore(MainMenu.username, Score.highScore), nameof(UploadNewhighscore));
        if (!upload.IsDone) yield return upload;
        StartCoroutine(DownloadHighscoresFromDatabase(), nameof(DownloadHighscoresFromDatabase));
    }

    public void AddNewHighscore(string username, int score) =>
        StartCoroutine(UploadNewhighscore(username, score), nameof(UploadNewhighscore));

    /// <summary>Uploads the best score under the player's name, now that there is one (the name entry's confirm).</summary>
    /// <remarks>Without a probe's success nothing is sent, as at a scene load; the next scene's probe uploads it.</remarks>
    public static void UploadBestScore()
    {
        if (isConnected && current.Exists()) current.StartCoroutine(current.UploadNewhighscore(MainMenu.username, Score.highScore), nameof(UploadNewhighscore));
    }

    /// <summary>Uploads a score under a name; the result goes to the log only.</summary>
    /// <remarks>Until the player has a name the board takes, nothing is sent: the service would refuse it anyway.</remarks>
    public IEnumerator<Wait> UploadNewhighscore(string? username, int score)
    {
        if (!PlayerNameRule.IsName(username, out var name))
        {
            Services.Log.Info("No upload yet: the player has no name.");
            yield break;
        }
        // The URL holds the write code, so it is never written to the log.
        var url = webURL + privateCode + "/add/" + UrlEscape.Escape(name) + "/" + score.ToString(CultureInfo.InvariantCulture);
        var request = Services.Web.Get(url);
        yield return Wait.Until(request);
        if (string.IsNullOrEmpty(request.Error)) Services.Log.Info("Upload Successful");
        else Services.Log.Info("Error uploading: " + request.Error);
    }

    public void DownloadHighscores() =>
        StartCoroutine(DownloadHighscoresFromDatabase(), nameof(DownloadHighscoresFromDatabase));

    /// <summary>Downloads the table; on success logs a summary of it and reads it, on failure keeps the previous one.</summary>
    public IEnumerator<Wait> DownloadHighscoresFromDatabase()
    {
        var request = Services.Web.Get(webURL + publicCode + "/pipe/");
        yield return Wait.Until(request);
        if (!string.IsNullOrEmpty(request.Error))
        {
            Services.Log.Info("Error downloading: " + request.Error);
            yield break;
        }
        var parse = new HighscoreParse(request.Text, MainMenu.username);
        if (!parse.IsDone) yield return Wait.Until(parse);
        var kept = highscoresList is not null;
        var replaced = Publish(parse.Table);
        Services.Log.Info(replaced ? parse.Summary : parse.Summary + (kept ? "; the previous table is kept" : "; no table yet"));
    }

    /// <summary>Parses "name|score|..." lines into the table and finds the player's place.</summary>
    /// <remarks>An answer without a valid row keeps the previous table; a blank one stands for an empty board, which
    /// replaces only the absence of a table.</remarks>
    public static void FormatHighscores(string textStream) => Publish(HighscoreTable.Parse(textStream, MainMenu.username));

    private static bool Publish(HighscoreTable? table)
    {
        if (table is null || (table.Rows.Length == 0 && highscoresList is not null)) return false;
        playerPlace = table.PlayerPlace;
        highscoresList = table.Rows;
        return true;
    }
}
