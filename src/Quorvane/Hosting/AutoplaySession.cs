using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Game;
using Quorvane.Harness.Bot;

namespace Quorvane.App.Hosting;

/// <summary>
/// Plays the game as a player would, one frame at a time: on the menu it taps Play (entering a name first on the first
/// start), during the run it holds the fire key while the gun stands near upright, and on the end screens it taps Claim
/// and Continue, so the scene reloads for the next run. Taps land at the buttons' centres through the pointer path.
/// It sees the game only through its <see cref="RunView"/> and acts only through the input (and a refill through the
/// game's entry point, when asked to keep a run climbing).
/// </summary>
/// <remarks>Call <see cref="BeforeFrame"/>, run the frame, then <see cref="AfterFrame"/>. Nothing here allocates during a run.</remarks>
internal sealed class AutoplaySession
{
    /// <summary>Frames a player takes to react to a new screen (half a second).</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames the end screens show before the player taps (a second).</summary>
    public const int EndScreenFrames = 60;

    /// <summary>The longest any menu step may take before the autoplayer gives up (ten seconds).</summary>
    public const int MaxWaitFrames = 600;

    /// <summary>The longest a run may last before the autoplayer gives up (thirty minutes of play).</summary>
    public const long MaxRunFrames = 60L * 60 * 30;

    private readonly HeadlessDriver _driver;
    private readonly QuorvaneGame _game;
    private readonly RunView _run;
    private readonly FirePolicy _policy = FirePolicy.Attentive();
    private readonly string _playerName;
    private GameScene? _scene;
    private int _step;
    private int _waited;
    private bool _claimed;
    private bool _playable;
    private long _runFrames;
    private int _shotsBefore;
    private AutoplayRunResult _result;

    /// <summary>Starts on the scene the driver's loop has loaded, which must be the game's scene with its menu.</summary>
    public AutoplaySession(HeadlessDriver driver, QuorvaneGame game, string playerName = AutoplayOptions.PlayerName)
    {
        _driver = driver;
        _game = game;
        _run = game.Run;
        _playerName = playerName;
        Attach();
    }

    /// <summary>Where the player is in the cycle of a run.</summary>
    public AutoplayPhase Phase { get; private set; }

    /// <summary>Runs ended and reloaded so far.</summary>
    public int RunsCompleted { get; private set; }

    /// <summary>Why the player is stuck (a missing button, a step that never came), or null while all goes well.</summary>
    public string? Problem { get; private set; }

    /// <summary>When set, an empty gun is loaded again at once, so a run goes on climbing (benchmarks).</summary>
    public bool Refill { get; set; }

    /// <summary>The fire key hold this session decided for the coming frame.</summary>
    public bool FireHeld { get; private set; }

    /// <summary>Starts over on the scene loaded now, after a reload made outside the game (benchmarks).</summary>
    public void Restart()
    {
        Problem = null;
        Attach();
    }

    /// <summary>Sets the input of the coming frame.</summary>
    public void BeforeFrame()
    {
        if (Problem is not null || !_playable) return;
        switch (Phase)
        {
            case AutoplayPhase.Menu:
                Menu();
                break;
            case AutoplayPhase.Running:
                if (Refill && _run.Ammunition == 0) _game.Reload();
                Hold(_policy.WantsFire(_run));
                break;
            case AutoplayPhase.Ending:
                Ending();
                break;
        }
    }

    /// <summary>Looks at the frame just run; true when it completed a run (the scene reloaded after it), given in <paramref name="result"/>.</summary>
    public bool AfterFrame(out AutoplayRunResult result)
    {
        result = default;
        if (Problem is not null || !_playable) return false;
        if (_driver.Loop.Scene != _scene && Phase == AutoplayPhase.Starting)
        {
            // Play may lay the run's scene again (with the seed of a run token that came after this scene was laid),
            // and that scene starts the run itself.
            _scene = _driver.Loop.Scene;
            _playable = _scene is not null && _run.MissingLandmark is null;
            return false;
        }
        if (_driver.Loop.Scene != _scene)
        {
            if (Phase != AutoplayPhase.Reloading)
            {
                Problem = $"The scene reloaded while the player was in the {Phase} phase.";
                return false;
            }
            RunsCompleted++;
            result = _result;
            Attach();
            return true;
        }
        switch (Phase)
        {
            case AutoplayPhase.Starting:
                _runFrames++;
                if (_run.InProgress)
                {
                    Enter(AutoplayPhase.Running);
                }
                else
                {
                    Wait("Play did not start a run");
                }
                break;
            case AutoplayPhase.Running:
                _runFrames++;
                if (_run.Screen is RunScreen.Death or RunScreen.Reward)
                {
                    _result = new AutoplayRunResult(RunsCompleted + 1, _run.Score, _run.CoinsThisRun, _run.ShotsCounted - _shotsBefore, _runFrames);
                    Hold(false);
                    Enter(AutoplayPhase.Ending);
                }
                else if (_runFrames > MaxRunFrames)
                {
                    Problem = $"Run {RunsCompleted + 1} did not end within {MaxRunFrames} frames.";
                }
                break;
            case AutoplayPhase.Reloading:
                Wait("Continue did not reload the scene");
                break;
        }
        return false;
    }

    private void Menu()
    {
        switch (_step)
        {
            case 0:
                if (++_waited < SettleFrames) return;
                // The first start asks for the name shown on the leaderboard.
                _step = _run.Screen == RunScreen.NameEntry ? 1 : 5;
                _waited = 0;
                break;
            case 1:
                if (Tap(RunButton.NameInput)) _step = 2;
                break;
            case 2:
                _driver.Type(_playerName);
                _step = 3;
                break;
            case 3:
                if (Tap(RunButton.NameConfirm)) _step = 4;
                break;
            case 4:
                if (_run.Screen != RunScreen.NameEntry) _step = 0;
                else Wait("The name entry did not close after its confirm button");
                break;
            case 5:
                if (!Tap(RunButton.Play)) return;
                _shotsBefore = _run.ShotsCounted;
                _runFrames = 0;
                Enter(AutoplayPhase.Starting);
                break;
        }
    }

    private void Ending()
    {
        if (++_waited < EndScreenFrames) return;
        var screen = _run.Screen;
        if (screen == RunScreen.Reward && !_claimed)
        {
            if (Tap(RunButton.Claim)) _claimed = true;
            _waited = 0;
            return;
        }
        if (screen == RunScreen.Death)
        {
            if (Tap(RunButton.Continue)) Enter(AutoplayPhase.Reloading);
            return;
        }
        if (_waited > MaxWaitFrames) Problem = "The death screen did not show after the run.";
    }

    private void Attach()
    {
        _scene = _driver.Loop.Scene;
        _playable = _scene is not null && _run.MissingLandmark is null;
        if (_scene is not null && _run.MissingLandmark is { } missing) Missing(missing);
        _claimed = false;
        Hold(false);
        Enter(AutoplayPhase.Menu);
    }

    private void Missing(string path) =>
        Problem = $"The scene '{_scene?.Name}' has no '{path}', so the autoplayer cannot play it; it plays the game's own scene.";

    private void Enter(AutoplayPhase phase)
    {
        Phase = phase;
        _step = 0;
        _waited = 0;
    }

    private void Wait(string what)
    {
        if (++_waited > MaxWaitFrames) Problem = $"{what} within {MaxWaitFrames} frames.";
    }

    private void Hold(bool fire)
    {
        FireHeld = fire;
        _driver.HoldFire(fire);
    }

    private bool Tap(RunButton which)
    {
        var button = _run.Button(which);
        if (!button.OnShow)
        {
            // Not on show yet (a clip still brings it in): try again next frame, within the step's time.
            Wait($"The button '{button.Name}' did not show");
            return false;
        }
        _driver.TapPointer(button.Centre);
        return true;
    }
}
