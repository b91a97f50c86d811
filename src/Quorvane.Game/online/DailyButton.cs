using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>
/// The main menu's Daily button: today's place on the daily board ("—" before a daily run, or offline) and the time left
/// in the UTC day. A press reloads the scene with the day's seed; the new scene's button starts the run at once.
/// </summary>
public class DailyButton : Behaviour, IUpdate
{
    /// <summary>The place text.</summary>
    public Text? place;

    /// <summary>The time-left text.</summary>
    public Text? timeLeft;

    /// <summary>The main menu, whose run start the daily run takes.</summary>
    public MainMenu? menu;

    private bool _asked;
    private bool _downloading;
    private bool _started;

    public void OnUpdate(in FrameTime time)
    {
        if (DailyClimb.SceneDay is not null && !_started)
        {
            _started = true;
            StartRun();
        }
        if (Coroutines.isConnected && !_downloading)
        {
            _downloading = true;
            StartCoroutine(DailyPlace.Download(Services.Web, DailyClimb.Today), nameof(DailyPlace.Download));
        }
        Show();
    }

    /// <summary>The button: today's daily climb, in a scene laid with its seed.</summary>
    public void StartDaily()
    {
        if (_asked || _started) return;
        _asked = true;
        DailyClimb.AskForNextScene();
        Services.App.LoadScene(QuorvaneGame.FirstScene);
    }

    /// <summary>Writes the place and the time left as they are now.</summary>
    public void Show()
    {
        var today = DailyClimb.Today;
        var known = Coroutines.isConnected ? DailyPlace.On(today) : 0;
        if (place is not null) place.Value = known > 0 ? DailyTexts.Ordinal(known) : DailyTexts.NoPlace;
        if (timeLeft is not null) timeLeft.Value = DailyTexts.TimeLeft(DailyClimb.TimeLeft);
    }

    private void StartRun()
    {
        if (menu is null)
        {
            Services.Log.Error($"{Node}: the main menu is not set; the daily run does not start.");
            return;
        }
        menu.PlayDaily();
    }
}
