using System.Globalization;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>The death trigger below the view: settles the run's best score and shows the reward screen (score 100 or more) or the death screen.</summary>
public class Dead : Behaviour, ITriggerHandler, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The reward screen; inactive until shown.</summary>
    public Node? rewardMenu;

    /// <summary>The death screen; inactive until shown.</summary>
    public Node? deadMenu;

    /// <summary>The behaviour on which the upload of a new best score runs.</summary>
    public Coroutines? coroutines;

    /// <summary>The in-run best-score text.</summary>
    public Text? highScoreTxt;

    /// <summary>The death screen's score text.</summary>
    public Text? deadScoreTxt;

    /// <summary>The death screen's best-score text.</summary>
    public Text? deadHighScoreTxt;

    /// <summary>The main camera's node; its height gives the run's score.</summary>
    public Node? cameraPosition;

    /// <summary>The truncated camera height from which the reward screen is shown (a score of 100).</summary>
    public const int RewardHeight = 200;

    public void OnTriggerBegan(Collider2D other)
    {
        // The run is settled once, at its first death; the second gun copy, or a gun that somehow comes back, changes nothing.
        if (other.Node.Tag != "GunUI" || Gun.runOver) return;
        Gun.runOver = true;
        var height = CameraHeight();
        var s = Score.ScoreAt(height);
        if (RunTape.Playing is not null)
        {
            // A replay settles its result and nothing else: no best score, no upload, no kept recording, no screen.
            RunTape.Finish(Scene!, s, Coin.coinCount);
            Coin.coinCount = 0;
            return;
        }
        var newBest = Score.highScore < s;
        var recording = RunTape.Finish(Scene!, s, Coin.coinCount);
        if (newBest)
        {
            Score.highScore = s;
            Services.Store.SetInt(StoredKeys.HighScore, s);
            var text = Score.BestScoreText(s);
            if (highScoreTxt is not null) highScoreTxt.Value = text;
            if (deadHighScoreTxt is not null) deadHighScoreTxt.Value = text;
            // A recorded run's best goes up with its recording; the score alone only for a run without one (a challenge run).
            if (recording is null) StartUpload();
        }
        if (recording is not null)
        {
            KeepAndUpload(recording, newBest);
            // A challenge run starts elsewhere and counts otherwise: it is no climb to retry nor a ghost for one.
            if (recording.Challenge == RunRecording.NoChallenge)
            {
                Ghosts.KeepIfBest(Services.Store, TrailRecorder.Finish(recording));
                ClimbRetry.Offer(recording);
            }
        }
        Coin.coinCount = 0;
        // The run's counters and best score are saved now rather than with the store's next batch.
        Services.Store.Flush();
        if (deadScoreTxt is not null) deadScoreTxt.Value = s.ToString(CultureInfo.InvariantCulture);
        var screen = Score.TruncatedHeight(height) < RewardHeight ? deadMenu : rewardMenu;
        if (screen is not null) screen.SetActive(true);
        else Services.Log.Error($"{Node}: the screen to show after the run is not set.");
        MainMenu.escape = 0;
    }

    public void OnTriggerEnded(Collider2D other)
    {
    }

    private float CameraHeight()
    {
        if (cameraPosition.Exists()) return cameraPosition.Position.Y;
        // Without the camera the run's height is unknown; a score of 0 keeps the stored best score safe.
        Services.Log.Error($"{Node}: the camera reference is not set; the run counts as score 0.");
        return 0;
    }

    private void KeepAndUpload(RunRecording recording, bool newBest)
    {
        KeptReplays.Keep(Services.Store, recording);
        if (DailyClimb.SceneDay is { } day) DailyBest.Keep(Services.Store, day, recording);
        if (!coroutines.Exists())
        {
            Services.Log.Error($"{Node}: no leaderboard behaviour is set; the run is kept but not uploaded.");
            return;
        }
        coroutines.StartCoroutine(
            coroutines.UploadRun(recording, RunTokens.SceneToken, newBest, DailyClimb.SceneDay is not null), nameof(Coroutines.UploadRun));
    }

    private void StartUpload()
    {
        if (!coroutines.Exists())
        {
            Services.Log.Error($"{Node}: no leaderboard behaviour is set; the new best score is stored but not uploaded.");
            return;
        }
        coroutines.StartCoroutine(coroutines.UploadNewhighscore(MainMenu.username, Score.highScore), nameof(Coroutines.UploadNewhighscore));
    }
}
