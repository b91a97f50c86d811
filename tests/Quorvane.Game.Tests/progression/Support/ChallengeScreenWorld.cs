using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Engine.Web;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Progression.Support;

/// <summary>
/// The shipped menu template, challenge screen included, in a headless 1080 × 1920 scene with stand-ins for the parts
/// of the scene it points at (the game canvas with its curtain and the challenge-game window, the camera with its
/// follow and run control), and menu and run gun templates made in code.
/// </summary>
/// <remarks>Only one world runs at a time: a new one unloads the previous, whose behaviours class-wide values could still reach.</remarks>
public sealed class ChallengeScreenWorld
{
    private static readonly Lazy<ContentResources> Resources = new(() => GameContent.Load());
    private static ChallengeScreenWorld? _last;

    public ChallengeScreenWorld(int[] prices, Action<MemoryPreferenceStore>? prepareStore = null)
    {
        _last?.Loop.Scene?.Unload();
        _last = this;
        Store.SetInt(StoredKeys.StartMenu, 1);
        prepareStore?.Invoke(Store);
        Data.gunsMenu = MenuParts.MenuGuns(prices);
        Data.gunsGame = MenuParts.RunGuns(prices.Length);
        Data.scoreLines = new Node("ScoreLines");
        var template = Resources.Value.Load<Node>("Scenes/Parts/MenuCanvas")!;
        var services = new EngineServices { Log = Log, Store = Store, Web = new FakeWebClient() };
        Loop = new GameLoop(services, (name, s) =>
        {
            var scene = new GameScene(name, s);
            MenuCanvas = scene.Instantiate(template);
            GameCanvas = scene.Add(new Node("Game Canvas"));
            GameCanvas.AddComponent<Canvas>().SortOrder = 1;
            var curtain = new Node("Curtain");
            curtain.SetParent(GameCanvas);
            Curtain = curtain.AddPlayer(Clips.Named("FadeOut"));
            Curtain.Enabled = false;
            GameCanvas.SetActive(false);
            var camera = scene.Add(new Node("Main Camera"));
            Follow = camera.AddComponent<CameraMovement>();
            Follow.Enabled = false;
            camera.AddComponent<Coroutines>();
            var menu = MenuCanvas.GetComponent<MainMenu>()!;
            menu.gameCanvas = GameCanvas;
            menu.fadeGame = Curtain;
            menu.cameraMov = Follow;
            return scene;
        }) { Strict = true, ScreenSize = new Vector2(1080, 1920) };
        Loop.LoadSceneNow("Quorvane");
        Driver = new HeadlessDriver(Loop, 1.0 / 60.0);
        Frames(2);
    }

    public MemoryLog Log { get; } = new();

    public MemoryPreferenceStore Store { get; } = new();

    public GameLoop Loop { get; }

    public HeadlessDriver Driver { get; }

    public GameScene Game => Loop.Scene!;

    public Node MenuCanvas { get; private set; } = null!;

    public Node GameCanvas { get; private set; } = null!;

    public Animator Curtain { get; private set; } = null!;

    public CameraMovement Follow { get; private set; } = null!;

    public Node Screen => Node("ChallengeScreen");

    public ChallengeMenu Menu => Screen.GetComponent<ChallengeMenu>()!;

    public Node Content => Node("ChallengeScreen/Board/Panel/List/Viewport/Content");

    public Node Window => Node("ChallengeScreen/Popup/Window");

    public Node Veil => Node("ChallengeScreen/RunFade/Veil");

    /// <summary>The list entry of gun i.</summary>
    public Node Entry(int gun) => Content.GetChild(gun);

    /// <summary>The gun holder of gun i's entry.</summary>
    public Node Holder(int gun) => Entry(gun).GetChild(1);

    public Node ChallengesPanel(int gun) => Holder(gun).GetChild(0);

    public Node LockedPanel(int gun) => Holder(gun).GetChild(1);

    /// <summary>Challenge item k (0..5) of gun i.</summary>
    public Node Item(int gun, int k) => ChallengesPanel(gun).GetChild(k);

    public string WindowText(int child) => Window.GetChild(child).GetComponent<Text>()!.Value;

    public Node Node(string path) => MenuCanvas.Find(path) ?? throw new InvalidOperationException($"the menu has no {path}");

    public Vector2 ScreenCentre(Node node) => node.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public Node? HitTest(Vector2 screen) => Game.FindSystem<UiSystem>()!.HitTest(screen);

    /// <summary>Taps the middle of a node with the pointer, as a finger would, and runs the frame.</summary>
    public void Tap(Node node)
    {
        Driver.TapPointer(ScreenCentre(node));
        Frame();
    }

    /// <summary>Opens the challenge screen with the main menu's button and lets its card pop in.</summary>
    public void Open()
    {
        Tap(Node("Buttons/Challenges"));
        Seconds(0.4);
    }

    /// <summary>Scrolls the list so that gun i's entry starts at the top of the view, or as near as the list's end allows.</summary>
    public void ScrollTo(int gun)
    {
        var scroll = Node("ChallengeScreen/Board/Panel/List").GetComponent<ScrollRect>()!;
        var content = Content.GetComponent<RectTransform>()!.GetCanvasRect();
        var entry = Entry(gun).GetComponent<RectTransform>()!.GetCanvasRect();
        var view = Node("ChallengeScreen/Board/Panel/List/Viewport").GetComponent<RectTransform>()!.GetCanvasRect();
        var range = content.Height - view.Height;
        scroll.VerticalNormalizedPosition = range <= 0 ? 1 : 1 - Math.Clamp((content.YMax - entry.YMax) / range, 0, 1);
        Frame();
    }

    /// <summary>Brings gun i's entry into view, picks its challenge k with a tap and lets the window pop up.</summary>
    public void Pick(int gun, int k)
    {
        ScrollTo(gun);
        Tap(Item(gun, k));
        Seconds(0.4);
    }

    public void Frame() => Driver.Frame();

    public void Frames(int n) => Driver.Frames(n);

    public void Seconds(double s) => Driver.Seconds(s);

    /// <summary>The run gun clones at the top of the scene.</summary>
    public List<Node> RunGunClones() => [.. Game.Roots.Where(n => n.Name.StartsWith("GunGame", StringComparison.Ordinal) && !n.IsDestroyed)];

    /// <summary>No warning or error was logged: a clip, track or binding that misses shows up here.</summary>
    public void AssertQuiet() => Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
}
