/*
 * Puts a game loop on in-memory services and loads one scene from nodes a delegate supplies, so
 * engine behaviour can be tested by stepping a headless driver. The constructor does all the
 * wiring and loads the scene, so a new world is ready for its first frame. Probe is a behaviour to
 * place in such a scene, journaling the hooks it receives.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Tests.Support;

/// <summary>A loaded scene built from nodes made in code, with in-memory services and a headless driver.</summary>
public sealed class TestWorld
{
    public TestWorld(Func<IEnumerable<Node>>? build = null, double frameDelta = 1.0 / 60.0, LoopSettings? settings = null, bool strict = true)
    {
        Log = new MemoryLog();
        Services = new EngineServices { Log = Log, Store = new MemoryPreferenceStore(), Web = new FakeWebClient(), Audio = new RecordingAudio() };
        Build = build ?? (() => []);
        // The factory reads the Build property on each call, not the constructor argument, so a
        // delegate assigned later takes effect at the next scene load.
        Loop = new GameLoop(Services, (name, s) =>
        {
            var scene = new GameScene(name, s);
            foreach (var n in Build()) scene.Add(n);
            return scene;
        }, settings) { Strict = strict };
        // Runs the factory above, so Build must already be set here.
        Loop.LoadSceneNow("Test");
        Driver = new HeadlessDriver(Loop, frameDelta);
    }

    public Func<IEnumerable<Node>> Build { get; set; }

    public MemoryLog Log { get; }

    public EngineServices Services { get; }

    public GameLoop Loop { get; }

    public HeadlessDriver Driver { get; }

    /// <summary>
    /// Read from the loop each time, so it follows a scene change.
    /// </summary>
    public GameScene Scene => Loop.Scene!;
}

/// <summary>Records hook calls in one shared journal so tests can check their order across behaviours.</summary>
public class Probe : Behaviour, ICreate, IStart, IEnable, IDisable, IDestroy, IUpdate, IFixedUpdate, ILateUpdate
{
    /// <summary>
    /// Not shared by default: probes whose order is compared must be given the same list.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";
    public Action<Probe>? OnCreateAction;
    public Action<Probe>? OnStartAction;
    public Action<Probe>? OnUpdateAction;

    /// <summary>
    /// Journals first, so an action that throws still leaves its "create" entry.
    /// </summary>
    public void OnCreate() { Journal.Add($"{Label}.create"); OnCreateAction?.Invoke(this); }
    public void OnStart() { Journal.Add($"{Label}.start"); OnStartAction?.Invoke(this); }
    public void OnEnable() => Journal.Add($"{Label}.enable");
    public void OnDisable() => Journal.Add($"{Label}.disable");
    public void OnDestroy() => Journal.Add($"{Label}.destroy");
    public void OnUpdate(in FrameTime time) { Journal.Add($"{Label}.update"); OnUpdateAction?.Invoke(this); }
    public void OnFixedUpdate(in FrameTime time) => Journal.Add($"{Label}.fixed");
    public void OnLateUpdate(in FrameTime time) => Journal.Add($"{Label}.late");
}
