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
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>
/// The shipped menu template in a headless 1080 × 1920 scene, with stand-ins for the parts of the scene it points at
/// (the game canvas with its curtain, the camera with its follow) and menu and run gun templates made in code.
/// </summary>
/// <remarks>Built by the harness's one world builder, which runs one world at a time.</remarks>
public class MenuTemplateWorld
{
    /// <param name="prices">The menu guns' prices, one gun each.</param>
    /// <param name="prepareStore">Writes stored values before the scene loads.</param>
    /// <param name="laterStart">A later start (the name entry done) rather than the first one.</param>
    /// <param name="dressGuns">Changes the menu gun templates before the scene loads.</param>
    /// <param name="dressScene">Adds to the scene before it loads, given the camera.</param>
    public MenuTemplateWorld(int[] prices, Action<MemoryPreferenceStore>? prepareStore = null, bool laterStart = true,
        Action<Node[]>? dressGuns = null, Action<GameScene, Node>? dressScene = null)
    {
        // A later start is one after a confirmed name.
        if (laterStart)
        {
            Store.SetInt(StoredKeys.StartMenu, 1);
            Store.SetString(StoredKeys.Username, MenuWorld.LaterStartName);
        }
        prepareStore?.Invoke(Store);
        var menuGuns = MenuParts.MenuGuns(prices);
        dressGuns?.Invoke(menuGuns);
        var template = World.Content.Load<Node>("Scenes/Parts/MenuCanvas")!;
        World = World.FromNodes(scene =>
        {
            MenuParts.AddRegistry(scene);
            MenuCanvas = scene.Instantiate(template);
            GameCanvas = scene.Add(new Node("Game Canvas"));
            GameCanvas.AddComponent<Canvas>().SortOrder = 1;
            GameCanvas.SetActive(false);
            var curtain = new Node("Curtain");
            curtain.SetParent(GameCanvas);
            Curtain = curtain.AddPlayer(Clips.Named("FadeOut"));
            Curtain.Enabled = false;
            var camera = scene.Add(new Node("Main Camera"));
            Follow = camera.AddComponent<CameraMovement>();
            Follow.Enabled = false;
            Menu = MenuCanvas.GetComponent<MainMenu>()!;
            Menu.gameCanvas = GameCanvas;
            Menu.fadeGame = Curtain;
            Menu.cameraMov = Follow;
            dressScene?.Invoke(scene, camera);
        }, Store, seed: 0, screenSize: new Vector2(1080, 1920), resources: MenuParts.Registry(menuGuns, MenuParts.RunGuns(prices.Length)));
    }

    /// <summary>The world the menu runs in.</summary>
    public World World { get; }

    public MemoryLog Log => World.Log;

    public MemoryPreferenceStore Store { get; } = new();

    public GameLoop Loop => World.Loop;

    public HeadlessDriver Driver => World.Driver;

    public GameScene Game => Loop.Scene!;

    public Node MenuCanvas { get; private set; } = null!;

    public MainMenu Menu { get; private set; } = null!;

    public Node GameCanvas { get; private set; } = null!;

    public Animator Curtain { get; private set; } = null!;

    public CameraMovement Follow { get; private set; } = null!;

    public Node Node(string path) => MenuCanvas.Find(path) ?? throw new InvalidOperationException($"the menu has no {path}");

    public Vector2 ScreenCentre(Node node) => node.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public Node? HitTest(Vector2 screen) => Game.FindSystem<UiSystem>()!.HitTest(screen);

    public void Frame() => Driver.Frame();

    public void Frames(int n) => Driver.Frames(n);

    public void Seconds(double s) => Driver.Seconds(s);
}
