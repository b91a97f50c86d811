using System.Globalization;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>
/// The controls of a watched replay, on a canvas of their own: in the scene of a watch they start the recorded run through
/// the main menu's run start, show the bar (back, pause, 1×, 2×, 4×, skip to the end) and take its keys (the back key, the
/// fire or pause key to pause, 1, 2 and 4, End; a lost focus pauses); in the scene after a watch they show the death screen it came from.
/// </summary>
public class WatchControls : Behaviour, ICreate, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _started = false;
        _shownState = int.MinValue;
        _quiet = false;
        _loudness = 0f;
    }


    /// <summary>The main menu, whose run start plays the replay.</summary>
    public MainMenu? mainMenu;

    /// <summary>The menus, off while a death screen is shown again.</summary>
    public Node? menuCanvas;

    /// <summary>The run's canvas, which holds the death screen.</summary>
    public Node? gameCanvas;

    /// <summary>The run's pause button, hidden in a replay: a replay is paused with the bar.</summary>
    public Node? pauseButton;

    /// <summary>The death screen's replay part.</summary>
    public DeathReplays? deathScreen;

    /// <summary>The bar of controls; off unless a replay is watched.</summary>
    public Node? bar;

    /// <summary>"REPLAY 2×", "PAUSED", "REPLAY OVER: SCORE 1234".</summary>
    public Text? status;

    /// <summary>The pause button's label: "PAUSE" or "PLAY".</summary>
    public Text? pauseLabel;

    /// <summary>The 1×, 2× and 4× buttons' images, the chosen one lit.</summary>
    public Image? speed1;

    /// <summary>The 2× button's image.</summary>
    public Image? speed2;

    /// <summary>The 4× button's image.</summary>
    public Image? speed4;

    /// <summary>The controls of the scene being played.</summary>
    [ResetOnSceneLoad] public static WatchControls? current;

    internal static void ResetStatics(StaticsReset reset) => current = null;

    // The buttons' art is tinted: the chosen speed at its own colours, the others dimmed.
    private static readonly Color Lit = Color.White;
    private static readonly Color Unlit = new(140, 140, 150, 255);

    private bool _started;
    private bool _quiet;
    private float _loudness;
    // What the bar shows now, as a number so a frame makes no new text: the speed, or one of the states below.
    private int _shownState = int.MinValue;
    private const int OverState = -1, PausedState = -2, SkippingState = -3;

    public void OnCreate()
    {
        current = this;
        if (ReplayWatch.Watching is null) Services.App.TimeScale = 1;
        bar?.SetActive(ReplayWatch.Watching is not null);
        if (ReplayWatch.TakeReturn() is not { } shown) return;
        // Before any start hook runs: the menu's gift countdown never starts behind the death screen.
        menuCanvas?.SetActive(false);
        gameCanvas?.SetActive(true);
        deathScreen?.ShowAgain(shown);
    }

    public void OnUpdate(in FrameTime time)
    {
        if (ReplayWatch.Watching is not { } watched) return;
        // A watch begun from this scene (the death screen's Watch) plays in the next one, laid with its recording: this
        // scene's frames until then leave its menu and bar as they are.
        if (!_started && !ReferenceEquals(RunTape.Playing, watched)) return;
        if (!_started)
        {
            _started = true;
            // A watch the host began after this scene was built (the command line's replay) shows its bar from here.
            bar?.SetActive(true);
            pauseButton?.SetActive(false);
            mainMenu?.PlayReplay(watched.Gun, watched.Challenge);
            if (mainMenu is null) Services.Log.Error($"{Node}: the main menu is not set; the replay cannot start.");
        }
        TakeKeys(Services.Input);
        Services.App.TimeScale = ReplayWatch.TimeScale;
        QuietWhileSkipping();
        Refresh();
    }

    // A skip plays hundreds of steps a frame: their shots and pickups would sound as one long buzz. The next scene's
    // settings put the player's loudness back in any case; here it comes back as soon as the skip is over.
    private void QuietWhileSkipping()
    {
        var skipping = ReplayWatch.Skipping && RunTape.Replayed is null;
        if (skipping == _quiet) return;
        if (skipping) _loudness = Services.Audio.MasterVolume;
        Services.Audio.MasterVolume = skipping ? 0f : _loudness;
        _quiet = skipping;
    }

    /// <summary>Button handler: ends the watch.</summary>
    public void Back() => ReplayWatch.End(Services);

    /// <summary>Button handler: pauses or goes on.</summary>
    public void TogglePause() => Apply(ReplayWatch.TogglePause);

    /// <summary>Button handler: 1×.</summary>
    public void Speed1() => Apply(static () => ReplayWatch.SetSpeed(1));

    /// <summary>Button handler: 2×.</summary>
    public void Speed2() => Apply(static () => ReplayWatch.SetSpeed(2));

    /// <summary>Button handler: 4×.</summary>
    public void Speed4() => Apply(static () => ReplayWatch.SetSpeed(4));

    /// <summary>Button handler: plays the rest of the run at once.</summary>
    public void Skip() => Apply(ReplayWatch.SkipToEnd);

    // A press between frames takes effect in the next frame's steps, not one frame later.
    private void Apply(Action change)
    {
        change();
        if (ReplayWatch.Watching is not null) Services.App.TimeScale = ReplayWatch.TimeScale;
    }

    private void TakeKeys(InputState input)
    {
        if (input.BackPressed)
        {
            Back();
            return;
        }
        // A lost focus pauses, as it pauses a run; the fire or pause key pauses and goes on.
        if (input.FocusLost && !ReplayWatch.Paused) TogglePause();
        else if (input.FirePressed || input.PausePressed) TogglePause();
        switch (input.PressedKey)
        {
            case "One" or "Kp1": Speed1(); break;
            case "Two" or "Kp2": Speed2(); break;
            case "Four" or "Kp4": Speed4(); break;
            case "End": Skip(); break;
        }
    }

    private void Refresh()
    {
        var over = RunTape.Replayed is not null;
        var state = over ? OverState : ReplayWatch.Paused ? PausedState : ReplayWatch.Skipping ? SkippingState : (int)ReplayWatch.Speed;
        if (state == _shownState) return;
        _shownState = state;
        if (status is not null)
        {
            status.Value = over ? "REPLAY OVER: SCORE " + RunTape.Replayed!.Value.Score.ToString(CultureInfo.InvariantCulture)
                : ReplayWatch.Paused ? "REPLAY PAUSED"
                : ReplayWatch.Skipping ? "REPLAY: SKIPPING TO THE END"
                : "REPLAY " + ReplayWatch.Speed.ToString(CultureInfo.InvariantCulture) + "×";
        }
        if (pauseLabel is not null) pauseLabel.Value = ReplayWatch.Paused ? "PLAY" : "PAUSE";
        Light(speed1, 1);
        Light(speed2, 2);
        Light(speed4, 4);
    }

    private static void Light(Image? image, double speed)
    {
        if (image is not null) image.Color = ReplayWatch.Speed == speed && !ReplayWatch.Skipping ? Lit : Unlit;
    }
}
