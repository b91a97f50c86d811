using System.Numerics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Engine.Web;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>A loaded scene with the main menu, its carousel and the run's parts, built in code, with in-memory services and a headless driver.</summary>
/// <remarks>Only one world runs at a time: a new one unloads the previous, whose behaviours the class-wide values could still reach.</remarks>
public sealed class MenuWorld
{
    private static MenuWorld? _last;

    /// <summary>Builds the world; the store may be prepared before the scene loads.</summary>
    /// <param name="dress">Adds to the built scene before it loads, on every load.</param>
    /// <summary>The name a later start finds stored unless the test stores another.</summary>
    public const string LaterStartName = "Ann";

    public MenuWorld(int[] prices, Action<MemoryPreferenceStore>? prepareStore = null, bool laterStart = true, Action<GameScene, MenuScene>? dress = null)
    {
        _last?.Loop.Scene?.Unload();
        _last = this;
        // A later start is one after a confirmed name.
        if (laterStart)
        {
            Store.SetInt(StoredKeys.StartMenu, 1);
            Store.SetString(StoredKeys.Username, LaterStartName);
        }
        prepareStore?.Invoke(Store);
        Templates = MenuParts.MenuGuns(prices);
        RunGuns = MenuParts.RunGuns(prices.Length);
        Data.gunsMenu = Templates;
        Data.gunsGame = RunGuns;
        Data.scoreLines = new Node("ScoreLines");
        Services = new EngineServices { Log = Log, Store = Store, Web = Web, Audio = Audio };
        Loop = new GameLoop(Services, (name, services) =>
        {
            var scene = new GameScene(name, services);
            Scene = MenuParts.Build(scene);
            dress?.Invoke(scene, Scene);
            return scene;
        }) { Strict = true, ScreenSize = new Vector2(1080, 1920) };
        Loop.LoadSceneNow("Quorvane");
        Driver = new HeadlessDriver(Loop, 1.0 / 60.0);
    }

    public MemoryLog Log { get; } = new();

    public MemoryPreferenceStore Store { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public FakeWebClient Web { get; } = new();

    public EngineServices Services { get; }

    public GameLoop Loop { get; }

    public HeadlessDriver Driver { get; }

    /// <summary>The menu gun templates, gun i at index i.</summary>
    public Node[] Templates { get; }

    /// <summary>The run gun templates, gun i at index i.</summary>
    public Node[] RunGuns { get; }

    /// <summary>The nodes of the current scene.</summary>
    public MenuScene Scene { get; private set; } = null!;

    public GameScene Game => Loop.Scene!;

    public void Frame() => Driver.Frame();

    public void Frames(int n) => Driver.Frames(n);

    public void Seconds(double s) => Driver.Seconds(s);

    /// <summary>Presses Play as its button would.</summary>
    public void PressPlay() => Assert.True(Driver.Click("MenuCanvas/MainMenu/Buttons/Play"), "the play button could not be pressed");

    /// <summary>Drags the pointer from one screen point to another over a few frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Driver.HoldPointer(true, from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Driver.HoldPointer(true, Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Driver.HoldPointer(false, to);
        Frame();
    }

    /// <summary>Lets a glide finish, within a bound.</summary>
    public void SettleCarousel()
    {
        Assert.True(Driver.RunUntil(() => !Scene.Snap.LerpH, 600), "the carousel never came to rest");
        Frames(2);
    }

    /// <summary>Runs frames until every pending start of the menu is done (the 0.25 s wait included).</summary>
    public void FinishStart() => Seconds(MainMenu.StartDelay + 0.05);

    /// <summary>The run gun clones at the top of the scene.</summary>
    public List<Node> RunGunClones() => [.. Game.Roots.Where(n => n.Name.StartsWith("GunGame", StringComparison.Ordinal) && !n.IsDestroyed)];
}
