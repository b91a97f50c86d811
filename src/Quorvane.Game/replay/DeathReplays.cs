using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>The death screen's replay buttons: "Watch replay" re-simulates the run just played and comes back to this
/// screen as it was; "Save replay" writes its recording into the replays folder and says where.</summary>
public class DeathReplays : Behaviour, IEnable, IDisable, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }


    /// <summary>The screen's score, best-score and "NEW BEST!" parts, kept to be shown again after a watch.</summary>
    public Text? score;

    /// <summary>The best-score text.</summary>
    public Text? best;

    /// <summary>The "NEW BEST!" line.</summary>
    public Node? newBest;

    /// <summary>The screen's backdrop (black when reached from the reward screen).</summary>
    public Image? backdrop;

    /// <summary>The row of replay buttons; off when no run was recorded.</summary>
    public Node? buttons;

    /// <summary>The saved file's name, or why it could not be saved.</summary>
    public Text? savedName;

    /// <summary>The folder the file was saved in (a long one ends in "…").</summary>
    public Text? savedFolder;

    /// <summary>The death screen on show, or null.</summary>
    [ResetOnSceneLoad] public static DeathReplays? showing;

    internal static void ResetStatics(StaticsReset reset) => showing = null;

    public void OnEnable()
    {
        showing = this;
        buttons?.SetActive(RunTape.Last is not null);
    }

    public void OnDisable()
    {
        if (ReferenceEquals(showing, this)) showing = null;
    }

    /// <summary>Button handler: watches the run just played; its end comes back here.</summary>
    public void Watch()
    {
        if (RunTape.Last is not { } last) return;
        ReplayWatch.Begin(Services, last, WatchEnd.DeathScreen, Shown());
    }

    /// <summary>Button handler: saves the run's recording and shows where.</summary>
    public void Save()
    {
        if (RunTape.Last is not { } last) return;
        if (ReplayFiles.TrySave(last, DateTime.Now, out var path, out var problem))
        {
            Show("SAVED AS " + Path.GetFileName(path), Path.GetDirectoryName(path) ?? "");
            Services.Log.Info($"The replay was saved as '{path}'.");
        }
        else
        {
            Show("NOT SAVED: " + problem, "");
            Services.Log.Warning($"The replay could not be saved ({problem}).");
        }
    }

    /// <summary>What the screen shows now.</summary>
    public DeathScreenShown Shown() => new(score?.Value ?? "", best?.Value ?? "", newBest is { ActiveSelf: true },
        backdrop?.Color ?? default, savedName?.Value ?? "", savedFolder?.Value ?? "", Run.ClimbRetry.Offered);

    /// <summary>Shows the screen again as <paramref name="shown"/> says, at once and without its sound (a watch ended).</summary>
    public void ShowAgain(DeathScreenShown shown)
    {
        // Switched off before the screen wakes, as the reward screen's claim does: it shows at once.
        if (Node.GetComponent<Animator>() is { } fadeIn) fadeIn.Enabled = false;
        // The run watched can still be climbed again: its offer went with the scene the watch replaced.
        if (shown.RetryOffer is { } retry) Run.ClimbRetry.Offer(retry);
        Node.SetActive(true);
        if (score is not null) score.Value = shown.Score;
        if (best is not null) best.Value = shown.Best;
        newBest?.SetActive(shown.NewBest);
        if (backdrop is not null) backdrop.Color = shown.Backdrop;
        Show(shown.SavedName, shown.SavedFolder);
        // As at the death: the back key does nothing on this screen.
        MainMenu.escape = 0;
    }

    private void Show(string name, string folder)
    {
        if (savedName is not null) savedName.Value = name;
        if (savedFolder is not null) savedFolder.Value = folder;
    }
}
