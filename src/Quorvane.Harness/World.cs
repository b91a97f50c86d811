using System.Numerics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Game;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Harness;

/// <summary>
/// A loaded scene run headless with stand-in services, a seeded random source and a driver: the shipped scene from the
/// game's content (<see cref="World(int, double, IPreferenceStore?, bool)"/>), or nodes made in code
/// (<see cref="FromNodes"/>, <see cref="Standalone"/>).
/// </summary>
/// <remarks>
/// A world of the game runs one at a time: making a new one unloads the previous, whose behaviours the game still
/// reaches through class-wide values. A standalone world (engine tests, which run side by side) leaves the others alone.
/// </remarks>
public sealed partial class World
{
    /// <summary>The scene every run plays in.</summary>
    public const string SceneName = QuorvaneGame.FirstScene;

    private static World? _last;

    /// <summary>The shipped scene "Quorvane", loaded from the shipped content, strict, with the game attached.</summary>
    /// <remarks>Seed 2's opening layers leave the gun's first moments clear of coins (each scene lays its layers from
    /// its own seed, drawn from this one), so the tests that count a run's coins count only their own.</remarks>
    public World(int seed = 2, double frameDelta = 1.0 / 60.0, IPreferenceStore? store = null, bool recycle = true)
        : this(new WorldSetup(store ?? new MemoryPreferenceStore(), seed, frameDelta, FromContent: true, Recycle: recycle))
    {
    }

    private World(WorldSetup setup)
    {
        if (!setup.Standalone)
        {
            _last?.Loop.Scene?.Unload();
            _last = this;
        }
        if (setup.FromContent) ClassWideValues.Reset(StaticsReset.Session);
        Store = setup.Store;
        Build = setup.Build ?? (_ => { });
        Services = new EngineServices
        {
            Log = Log,
            Store = Store,
            Web = Web,
            Audio = Audio,
            Vibration = Vibration,
            Random = new GameRandom(setup.Seed),
            Resources = setup.FromContent ? Content : setup.Resources ?? Engine.Content.EmptyResources.Instance,
            RecycleCopies = setup.Recycle,
        };
        Loop = new GameLoop(Services, (name, services) =>
        {
            LoadedScenes.Add(name);
            if (setup.FromContent) return Content.LoadScene(name).Instantiate(services);
            var scene = new GameScene(name, services);
            Build(scene);
            return scene;
        }, setup.Loop) { Strict = setup.Strict };
        if (setup.ScreenSize is { } size) Loop.ScreenSize = size;
        if (setup.FromContent) Game.Attach(Loop);
        Loop.LoadSceneNow(setup.SceneName);
        Driver = new HeadlessDriver(Loop, setup.FrameDelta);
    }

    /// <summary>A game scene built from nodes made in code, again on every scene load.</summary>
    /// <param name="build">Builds the scene's nodes; runs again on every scene load.</param>
    /// <param name="store">The store; a <see cref="RecordingStore"/> unless given.</param>
    /// <param name="screenSize">The screen the UI is laid out on; the loop's default unless given.</param>
    /// <param name="resources">Content the scene's behaviours load by path (the registry's templates); none unless given.</param>
    public static World FromNodes(Action<GameScene> build, IPreferenceStore? store = null, int seed = 1, double frameDelta = 1.0 / 60.0,
        Vector2? screenSize = null, Engine.Content.IResources? resources = null) =>
        new(new WorldSetup(store ?? new RecordingStore(), seed, frameDelta) { Build = build, ScreenSize = screenSize, Resources = resources });

    /// <summary>A scene "Test" of nodes made in code, for the engine's own tests: no game, and it leaves other worlds running.</summary>
    public static World Standalone(Func<IEnumerable<Node>>? build = null, double frameDelta = 1.0 / 60.0, LoopSettings? settings = null, bool strict = true)
    {
        var nodes = build ?? (() => []);
        return new(new WorldSetup(new MemoryPreferenceStore(), 0, frameDelta)
        {
            Build = scene => { foreach (var n in nodes()) scene.Add(n); },
            SceneName = "Test",
            Loop = settings,
            Strict = strict,
            Standalone = true,
        });
    }

    /// <summary>The shipped content, parsed once per process.</summary>
    public static Engine.Content.ContentResources Content => SharedContent.Value;

    private static readonly Lazy<Engine.Content.ContentResources> SharedContent = new(() => GameContent.Load());

    /// <summary>Builds the scene's nodes in a world made from nodes; runs again on every scene load.</summary>
    public Action<GameScene> Build { get; set; }

    /// <summary>The game's entry point, attached to this world's loop when the world is the shipped content.</summary>
    public QuorvaneGame Game { get; } = new();

    public MemoryLog Log { get; } = new();

    /// <summary>Every warning and error logged so far.</summary>
    public IReadOnlyList<string> Problems => [.. Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message)];

    public IPreferenceStore Store { get; }

    /// <summary>The store's every write, in a world whose store is a <see cref="RecordingStore"/>.</summary>
    public RecordingStore Recorded => Store as RecordingStore ?? throw new InvalidOperationException("This world's store records no writes.");

    public RecordingAudio Audio { get; } = new();

    public RecordingVibration Vibration { get; } = new();

    public FakeWebClient Web { get; } = new();

    public EngineServices Services { get; }

    public GameLoop Loop { get; }

    public HeadlessDriver Driver { get; }

    /// <summary>The names of the scenes built so far, in order.</summary>
    public List<string> LoadedScenes { get; } = [];

    public GameScene Scene => Loop.Scene!;

    /// <summary>The node at a path of names from the top of the scene; fails loudly when the scene lacks it.</summary>
    public Node Path(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"The scene has no node at {path}.");

    /// <summary>The top nodes of the scene whose names start with the prefix, in scene order.</summary>
    public List<Node> RootsNamed(string prefix) => [.. Scene.Roots.Where(n => n.Name.StartsWith(prefix, StringComparison.Ordinal) && !n.IsDestroyed)];

    /// <summary>Runs one frame.</summary>
    public void Frame() => Driver.Frame();

    /// <summary>Runs frames covering the given seconds of game time.</summary>
    public void Seconds(double seconds) => Driver.Seconds(seconds);

    /// <summary>Runs n frames.</summary>
    public void Frames(int n) => Driver.Frames(n);

    private sealed record WorldSetup(IPreferenceStore Store, int Seed, double FrameDelta, bool FromContent = false, bool Recycle = true)
    {
        public Action<GameScene>? Build { get; init; }
        public string SceneName { get; init; } = World.SceneName;
        public LoopSettings? Loop { get; init; }
        public bool Strict { get; init; } = true;
        public Vector2? ScreenSize { get; init; }
        public Engine.Content.IResources? Resources { get; init; }
        public bool Standalone { get; init; }
    }
}
