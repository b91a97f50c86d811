using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Vibration;
using Quorvane.Engine.Web;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Level.Support;

/// <summary>A loaded game scene built from nodes made in code, with recording services, a seeded random source and a headless driver.</summary>
/// <remarks>
/// Only one world runs at a time: making a new one unloads the previous, so behaviours of an earlier test
/// (which the game reaches through class-wide values) are destroyed before the next test begins.
/// </remarks>
public sealed class GameWorld
{
    private static GameWorld? _last;

    public GameWorld(Action<GameScene> build, RecordingStore? store = null, int seed = 1, double frameDelta = 1.0 / 60.0)
    {
        _last?.Loop.Scene?.Unload();
        _last = this;
        Build = build;
        Store = store ?? new RecordingStore();
        Services = new EngineServices
        {
            Log = Log,
            Store = Store,
            Web = Web,
            Audio = Audio,
            Vibration = Vibration,
            Random = new GameRandom(seed),
        };
        Loop = new GameLoop(Services, (name, services) =>
        {
            LoadedScenes.Add(name);
            var scene = new GameScene(name, services);
            Build(scene);
            return scene;
        }) { Strict = true };
        Loop.LoadSceneNow("Quorvane");
        Driver = new HeadlessDriver(Loop, frameDelta);
    }

    /// <summary>Builds the scene's nodes; runs again on every scene load.</summary>
    public Action<GameScene> Build { get; set; }

    public MemoryLog Log { get; } = new();

    public RecordingStore Store { get; }

    public RecordingAudio Audio { get; } = new();

    public RecordingVibration Vibration { get; } = new();

    public FakeWebClient Web { get; } = new();

    public EngineServices Services { get; }

    public GameLoop Loop { get; }

    public HeadlessDriver Driver { get; }

    /// <summary>The names of the scenes loaded so far, in order.</summary>
    public List<string> LoadedScenes { get; } = [];

    public GameScene Scene => Loop.Scene!;

    /// <summary>Runs one frame.</summary>
    public void Frame() => Driver.Frame();

    /// <summary>Runs frames covering the given seconds of game time.</summary>
    public void Seconds(double seconds) => Driver.Seconds(seconds);

    /// <summary>The top nodes of the scene whose names start with the prefix, in scene order.</summary>
    public List<Node> RootsNamed(string prefix) => [.. Scene.Roots.Where(n => n.Name.StartsWith(prefix, StringComparison.Ordinal) && !n.IsDestroyed)];
}
