using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Vibration;
using Quorvane.Engine.Web;
using Quorvane.Game.Level;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Content.Support;

/// <summary>The shipped scene "Quorvane" loaded headless from the shipped content, strict, with recording services and a seeded random source.</summary>
/// <remarks>Only one world runs at a time: making a new one unloads the previous, whose behaviours the game still reaches through class-wide values.</remarks>
public sealed class RunWorld
{
    /// <summary>The scene every run plays in.</summary>
    public const string SceneName = "Quorvane";

    private static readonly Lazy<ContentResources> SharedContent = new(() => GameContent.Load());
    private static RunWorld? _last;

    // Seed 2's opening layers leave the gun's first moments clear of coins (each scene lays its layers from its own seed,
    // drawn from this one), so the tests that count a run's coins count only their own.
    public RunWorld(int seed = 2, double frameDelta = 1.0 / 60.0, IPreferenceStore? store = null, bool recycle = true)
    {
        _last?.Loop.Scene?.Unload();
        _last = this;
        RunStatics.Reset();
        Store = store ?? new MemoryPreferenceStore();
        Services = new EngineServices
        {
            Log = Log,
            Store = Store,
            Web = Web,
            Audio = Audio,
            Vibration = Vibration,
            Random = new GameRandom(seed),
            Resources = Content,
            RecycleCopies = recycle,
        };
        Loop = new GameLoop(Services, (name, services) =>
        {
            LoadedScenes.Add(name);
            return Content.LoadScene(name).Instantiate(services);
        }) { Strict = true };
        Game.Attach(Loop);
        Loop.LoadSceneNow(SceneName);
        Driver = new HeadlessDriver(Loop, frameDelta);
    }

    /// <summary>The shipped content, parsed once per process.</summary>
    public static ContentResources Content => SharedContent.Value;

    /// <summary>The game's entry point, attached to this world's loop.</summary>
    public QuorvaneGame Game { get; } = new();

    public MemoryLog Log { get; } = new();

    /// <summary>Every warning and error logged so far.</summary>
    public IReadOnlyList<string> Problems => [.. Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message)];

    public IPreferenceStore Store { get; }

    public RecordingAudio Audio { get; } = new();

    public RecordingVibration Vibration { get; } = new();

    public FakeWebClient Web { get; } = new();

    public EngineServices Services { get; }

    public GameLoop Loop { get; }

    public HeadlessDriver Driver { get; }

    /// <summary>The names of the scenes built so far, in order.</summary>
    public List<string> LoadedScenes { get; } = [];

    public GameScene Scene => Loop.Scene!;

    public Node Camera => Path("Main Camera");

    public Node MenuCanvas => Path("MenuCanvas");

    public Node GameCanvas => Path("Game Canvas");

    public Node DeathScreen => Path("Game Canvas/Death Screen");

    public Node RewardScreen => Path("Game Canvas/Reward Screen");

    /// <summary>The gun of the current run, once a run has started.</summary>
    public Node? Gun { get; private set; }

    /// <summary>The first gun copy, whose rotation is the gun's angle.</summary>
    public Node FirstCopy => Gun!.GetChild(0);

    public Rigidbody2D FirstBody => FirstCopy.GetComponent<Rigidbody2D>()!;

    /// <summary>The gun's angle in degrees, taken in −180..180 (0 is upright).</summary>
    public float SignedAngle
    {
        get
        {
            var z = FirstCopy.Rotation;
            return z > 180f ? z - 360f : z;
        }
    }

    /// <summary>The score the view has reached.</summary>
    public int CurrentScore => Score.ScoreAt(Camera.Position.Y);

    /// <summary>True once the run has ended with the death or the reward screen on show.</summary>
    public bool RunOver => DeathScreen.ActiveSelf || RewardScreen.ActiveSelf;

    /// <summary>The node at a path of names from the top of the scene; fails loudly when the scene lacks it.</summary>
    public Node Path(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"The scene has no node at {path}.");

    /// <summary>Starts a run with gun <paramref name="gunNumber"/> the way the main menu's start routine does.</summary>
    /// <remarks>
    /// The run template is instantiated stored inactive; a quarter of a second later the game canvas comes on (so the
    /// ammo gauge exists before the gun starts), the gun is activated and recorded by run control, the menu canvas goes
    /// and the camera follow is enabled.
    /// </remarks>
    public Node StartRun(int gunNumber = 0, Action<Node>? tune = null)
    {
        var template = Data.gunsGame[gunNumber];
        var gun = Scene.Instantiate(template);
        tune?.Invoke(gun);
        Driver.Seconds(0.25);
        GameCanvas.SetActive(true);
        gun.SetActive(true);
        Coroutines.SpawnGun();
        MenuCanvas.SetActive(false);
        Camera.GetComponent<CameraMovement>()!.Enabled = true;
        Gun = gun;
        return gun;
    }

    /// <summary>Runs one frame.</summary>
    public void Frame() => Driver.Frame();

    /// <summary>Runs frames covering the given seconds of game time.</summary>
    public void Seconds(double seconds) => Driver.Seconds(seconds);

    /// <summary>Runs n frames.</summary>
    public void Frames(int n) => Driver.Frames(n);
}
