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
public class DailyButton : Behaviour, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _asked = false;
        _shownPlace = -1;
        _shownMinutes = -1;
        _downloading = false;
        _started = false;
    }


    /// <summary>The place text.</summary>
    public Text? place;

    /// <summary>The time-left text.</summary>
    public Text? timeLeft;

    /// <summary>The main menu, whose run start the daily run takes.</summary>
    public MainMenu? menu;

    private bool _asked;
    private int _shownPlace = -1;
    private int _shownMinutes = -1;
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
            var today = DailyClimb.Today;
            StartCoroutine(DailyPlace.Download(Services.Web, today, DailyBest.For(Services.Store, today) is not null), nameof(DailyPlace.Download));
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

    /// <summary>Writes the place and the time left as they are now; the texts are made again only when they change.</summary>
    public void Show()
    {
        var known = Coroutines.isConnected ? DailyPlace.On(DailyClimb.Today) : 0;
        if (place is not null && known != _shownPlace)
        {
            _shownPlace = known;
            place.Value = DailyPlace.Text(known);
        }
        var left = DailyClimb.TimeLeft;
        var minutes = (int)Math.Ceiling(left.TotalMinutes);
        if (timeLeft is not null && minutes != _shownMinutes)
        {
            _shownMinutes = minutes;
            timeLeft.Value = DailyTexts.TimeLeft(left);
        }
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
