using System.Globalization;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>The score on the camera node: half the height the view has reached; places the best-score line and tints the sky every 50 points.</summary>
public class Score : Behaviour, IStart, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _camera = null;
        _shownScore = int.MinValue;
    }

    /// <summary>The in-run score counter.</summary>
    public Text? scoreTxt;

    /// <summary>The in-run best-score text.</summary>
    public Text? highScoreTxt;

    /// <summary>The death screen's score text; the death trigger writes it.</summary>
    public Text? deadScoreTxt;

    /// <summary>The death screen's best-score text.</summary>
    public Text? deadHighScoreTxt;

    /// <summary>The best score, loaded from the store at start and raised by the death trigger.</summary>
    [ClearedByProgressReset("the best score; the score reloads it when it starts, and an upload started before that reads the last one")]
    public static int highScore;

    /// <summary>The background colour being blended in; its alpha is authored, red, green and blue are drawn at each change.</summary>
    public Color newColor = Color.Black;

    /// <summary>Seconds since the latest colour change began.</summary>
    public float timer;

    /// <summary>True while a colour change is in progress.</summary>
    public bool change;

    /// <summary>True while the best-score line is still to be placed in this scene.</summary>
    public bool highscoreReached;

    /// <summary>The latest value reported for the fly-without-boosters challenge.</summary>
    public int scoreCount;

    /// <summary>The score at which the latest booster was noticed in a fly-without-boosters run.</summary>
    public int lastCount;

    /// <summary>The prefix of both best-score texts.</summary>
    public const string BestScorePrefix = "BEST SCORE: ";

    private Camera? _camera;
    private int _shownScore = int.MinValue;

    /// <summary>The score for a camera height: the height truncated toward zero, halved in integer division.</summary>
    public static int ScoreAt(float height) => TruncatedHeight(height) / 2;

    /// <summary>The lowest camera height whose score beats <paramref name="best"/>.</summary>
    public static float CameraHeightToBeat(int best) => 2f * (best + 1);

    /// <summary>The camera height truncated toward zero.</summary>
    public static int TruncatedHeight(float height) => (int)height;

    /// <summary>"BEST SCORE: " followed by the score.</summary>
    public static string BestScoreText(int score) => BestScorePrefix + score.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset >= StaticsReset.Progress) highScore = 0;
    }

    public void OnStart()
    {
        _camera = Node.GetComponent<Camera>();
        highscoreReached = true;
        timer = 2;
        highScore = Services.Store.GetInt(StoredKeys.HighScore);
        var text = BestScoreText(highScore);
        if (highScoreTxt is not null) highScoreTxt.Value = text;
        if (deadHighScoreTxt is not null) deadHighScoreTxt.Value = text;
    }

    public void OnUpdate(in FrameTime time)
    {
        var height = Node.Position.Y;
        var s = ScoreAt(height);
        ShowScore(s);

        if (highscoreReached && highScore - 10 == s)
        {
            LayersSpawn.SpawnHighscoreLine(highScore);
            highscoreReached = false;
        }

        ReportChallenge(s);

        if (!change && TruncatedHeight(height) >= 4 && s % 50 == 0)
        {
            var random = Services.CosmeticRandom;
            var r = (byte)random.Range(0, 20);
            var g = (byte)random.Range(0, 20);
            var b = (byte)random.Range(0, 20);
            newColor = newColor with { R = r, G = g, B = b };
            change = true;
            timer = 0;
        }

        if (timer >= 2)
        {
            change = false;
            return;
        }
        if (_camera is not null)
        {
            _camera.BackgroundColor = Color.Lerp(_camera.BackgroundColor, newColor, Math.Clamp(timer, 0f, 1f));
        }
        timer += time.DeltaF;
    }

    // Reported every frame, changed or not; the points challenge wins over the flight challenge.
    private void ReportChallenge(int s)
    {
        if (ChallengeMenu.challengeActive[ChallengeTable.Points])
        {
            ChallengeTable.Report(ChallengeTable.Points, s);
        }
        else if (ChallengeMenu.challengeActive[ChallengeTable.FlyWithoutBoosters])
        {
            if (GunCollider.boosterUsed)
            {
                lastCount = s;
                GunCollider.boosterUsed = false;
            }
            scoreCount = s - lastCount;
            ChallengeTable.Report(ChallengeTable.FlyWithoutBoosters, scoreCount);
        }
    }

    private void ShowScore(int s)
    {
        // The counter is rewritten only when the number changes, so a frame makes no new text.
        if (s == _shownScore || scoreTxt is null) return;
        _shownScore = s;
        scoreTxt.ShowNumber(s);
    }
}
