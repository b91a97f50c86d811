using System.Numerics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Loop;

/// <summary>Runs the frames of the current scene in a fixed order: input, physics steps, updates, routines, animation, late updates, destroys, scene load.</summary>
public sealed class GameLoop : IApp
{
    private readonly Func<string, EngineServices, GameScene> _buildScene;
    private double _accumulator;
    private double _total;
    private long _frame;
    private string? _pendingScene;
    private Action? _pendingBetween;
    private double _timeScale = 1;

    /// <summary>Creates a loop; scenes are built by name through the given function.</summary>
    public GameLoop(EngineServices services, Func<string, EngineServices, GameScene> buildScene, LoopSettings? settings = null)
    {
        Services = services;
        _buildScene = buildScene;
        Settings = settings ?? new LoopSettings();
        services.App = this;
    }

    /// <summary>The services shared by every scene.</summary>
    public EngineServices Services { get; }

    /// <summary>The stepping settings.</summary>
    public LoopSettings Settings { get; }

    /// <summary>The current scene, or null before the first load.</summary>
    public GameScene? Scene { get; private set; }

    /// <summary>True once something asked the app to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>How far the time is between the last physics step and the next one, in [0, 1), for drawing bodies in between.</summary>
    public float Interpolation => (float)(_accumulator / Settings.FixedStep);

    /// <summary>Physics steps run since the app began.</summary>
    public long StepCount { get; private set; }

    /// <summary>Screen size in pixels, set by the backend.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>How fast game time runs against the frames' time: 1 as it is, 2 twice as fast, 0 stopped (the frame's
    /// input and UI still run); a frame catches up that many times more physics steps. Kept across scene loads.</summary>
    /// <remarks>Steps stay 0.02 s of game time each, so what advances on steps (a run) ends the same at any scale.</remarks>
    public double TimeScale
    {
        get => _timeScale;
        set => _timeScale = double.IsFinite(value) && value >= 0 ? value : 1;
    }

    /// <summary>When set, scenes built from now on rethrow hook faults.</summary>
    public bool Strict { get; set; }

    /// <summary>Runs before every scene is built, after the previous one (if any) has ended: state that must not pass
    /// from one scene to the next is settled here.</summary>
    public event Action<EngineServices>? BetweenScenes;

    /// <summary>Loads a scene now (at start-up); inside a frame use <see cref="LoadScene(string)"/>.</summary>
    public void LoadSceneNow(string name)
    {
        Scene?.Unload();
        BetweenScenes?.Invoke(Services);
        var between = _pendingBetween;
        _pendingBetween = null;
        between?.Invoke();
        // Game time runs on across reloads, as the app's clock does; only the step backlog is dropped.
        _accumulator = 0;
        var scene = _buildScene(name, Services);
        scene.Strict = Strict;
        scene.Time = new FrameTime(0, Settings.FixedStep, _total, _frame);
        Scene = scene;
        scene.Load();
    }

    /// <inheritdoc />
    public void LoadScene(string name) => _pendingScene = name;

    /// <inheritdoc />
    public void LoadScene(string name, Action betweenScenes)
    {
        _pendingScene = name;
        // A later plain load request in the same frame does not cancel this step.
        _pendingBetween += betweenScenes;
    }

    /// <inheritdoc />
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public void Frame(double delta)
    {
        var scene = Scene ?? throw new InvalidOperationException("No scene is loaded.");
        if (delta < 0 || double.IsNaN(delta)) delta = 0;
        delta *= _timeScale;
        _frame++;
        _total += delta;
        var fixedStep = Settings.FixedStep;
        var frameTime = new FrameTime(delta, fixedStep, _total, _frame);
        scene.Time = frameTime;

        for (var i = 0; i < scene.Systems.Count; i++) scene.Systems[i].BeginFrame(frameTime);
        scene.Hooks.RunPendingStarts();

        _accumulator += delta;
        var steps = 0;
        var maxSteps = _timeScale <= 1 ? Settings.MaxStepsPerFrame : (int)Math.Min(int.MaxValue, Settings.MaxStepsPerFrame * Math.Ceiling(_timeScale));
        while (_accumulator >= fixedStep - 1e-9 && Scene == scene)
        {
            if (steps == maxSteps)
            {
                _accumulator = 0;
                break;
            }
            steps++;
            StepCount++;
            _accumulator = Math.Max(0, _accumulator - fixedStep);
            var stepTime = new FrameTime(fixedStep, fixedStep, _total - _accumulator, _frame);
            scene.Time = stepTime;
            scene.Routines.BeginStep();
            scene.Hooks.FixedUpdate(stepTime);
            // Systems may be created by a fixed update (the first body of a scene); walk by index.
            for (var i = 0; i < scene.Systems.Count; i++) scene.Systems[i].FixedStep(stepTime);
            scene.Hooks.FixedLateUpdate(stepTime);
            scene.Routines.EndStep();
            scene.Hooks.RunPendingStarts();
        }

        scene.Time = frameTime;
        scene.Hooks.RunPendingStarts();
        scene.Hooks.Update(frameTime);
        scene.Routines.Resume();
        for (var i = 0; i < scene.Systems.Count; i++) scene.Systems[i].Animate(frameTime);
        scene.Hooks.LateUpdate(frameTime);
        for (var i = 0; i < scene.Systems.Count; i++) scene.Systems[i].EndFrame(frameTime);
        scene.ApplyDestroys();
        Services.Input.ClearEvents();

        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            LoadSceneNow(next);
        }
    }
}
