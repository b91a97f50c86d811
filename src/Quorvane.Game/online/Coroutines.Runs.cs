using Quorvane.Engine.Routines;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;
using Quorvane.Names;

namespace Quorvane.Game.Run;

/// <summary>The runs' half: a finished run's recording goes up for the service to verify, or waits in the save while offline.</summary>
public partial class Coroutines
{
    /// <summary>The header that carries a run's token.</summary>
    public const string RunTokenHeader = "Run-Token";

    /// <summary>Uploads a finished run with its token (none for a run without one); keeps it for later when the service
    /// cannot be reached. An older service without the runs endpoint (404) gets a new best score the old way instead.</summary>
    public IEnumerator<Wait> UploadRun(RunRecording recording, string? token, bool newBest, bool daily)
    {
        if (!isConnected)
        {
            OfflineRuns.Add(Services.Store, recording);
            Services.Log.Info("Offline: the run is kept to be uploaded later.");
            yield break;
        }
        if (!PlayerNameRule.IsName(MainMenu.username, out var name))
        {
            Services.Log.Info("No run upload: the player has no name.");
            yield break;
        }
        var request = Post(name, recording, token);
        yield return Wait.Until(request);
        if (request.Succeeded)
        {
            Services.Log.Info("Run uploaded");
        }
        else if (request.StatusCode == 404)
        {
            // The daily board is new with the runs endpoint, so a daily run has nowhere to go on such a service.
            if (newBest && !daily) StartCoroutine(UploadNewhighscore(name, recording.Result.Score), nameof(UploadNewhighscore));
        }
        else if (request.StatusCode == 0 || request.StatusCode >= 500)
        {
            OfflineRuns.Add(Services.Store, recording);
            Services.Log.Info("Run upload failed (" + request.Error + "); the run is kept to be uploaded later.");
        }
        else
        {
            Services.Log.Info("Run refused: " + request.Error + " " + FirstLine(request.Text));
        }
    }

    /// <summary>Uploads the runs kept while offline, oldest first and without tokens, until one cannot be sent; a run in
    /// play holds the next one back until it is over.</summary>
    public IEnumerator<Wait> UploadOfflineRuns()
    {
        if (!PlayerNameRule.IsName(MainMenu.username, out var name)) yield break;
        var sent = 0;
        while (true)
        {
            // Between runs only: a run's frames get neither the queue's reading and encoding nor its answers.
            while (RunTape.Running) yield return Wait.Seconds(1);
            if (OfflineRuns.Read(Services.Store) is not [var oldest, ..]) break;
            var request = Post(name, oldest, token: null);
            yield return Wait.Until(request);
            // Gone or unreachable again: the rest wait for the next time the game is online.
            if (request.StatusCode == 404 || request.StatusCode == 0 || request.StatusCode >= 500) break;
            // Taken, or refused for good (a refused recording would be refused again).
            OfflineRuns.DropOldest(Services.Store);
            sent++;
        }
        if (sent > 0) Services.Log.Info($"Runs played offline uploaded: {sent}");
    }

    private Engine.Web.WebRequest Post(string name, RunRecording recording, string? token) =>
        Services.Web.Post(ServiceUrls.Upload(name, recording.Result.Score), RunRecordingFormat.Write(recording),
            token is null ? null : [new(RunTokenHeader, token)]);

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        var line = end < 0 ? text : text[..end];
        return line.Length > 120 ? line[..120] : line;
    }
}
