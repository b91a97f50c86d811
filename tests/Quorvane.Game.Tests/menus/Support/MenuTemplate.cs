using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>
/// The shipped menu template in a headless 1080 × 1920 world, with stand-ins for the parts of the scene it points at
/// (the game canvas with its curtain, the camera with its follow) and menu and run gun templates made in code.
/// </summary>
public static class MenuTemplate
{
    /// <param name="prices">The menu guns' prices, one gun each.</param>
    /// <param name="prepareStore">Writes stored values before the scene loads.</param>
    /// <param name="laterStart">A later start (the name entry done) rather than the first one.</param>
    /// <param name="dressGuns">Changes the menu gun templates before the scene loads.</param>
    /// <param name="dressScene">Adds to the scene before it loads, given the camera.</param>
    public static World Load(int[] prices, Action<MemoryPreferenceStore>? prepareStore = null, bool laterStart = true,
        Action<Node[]>? dressGuns = null, Action<GameScene, Node>? dressScene = null)
    {
        var store = MenuParts.Save(laterStart, prepareStore);
        var menuGuns = MenuParts.MenuGuns(prices);
        dressGuns?.Invoke(menuGuns);
        var template = World.Content.Load<Node>("Scenes/Parts/MenuCanvas")!;
        return World.FromNodes(scene =>
        {
            MenuParts.AddRegistry(scene);
            var menuCanvas = scene.Instantiate(template);
            var gameCanvas = scene.Add(new Node("Game Canvas"));
            gameCanvas.AddComponent<Canvas>().SortOrder = 1;
            gameCanvas.SetActive(false);
            var curtain = new Node("Curtain");
            curtain.SetParent(gameCanvas);
            var fade = curtain.AddPlayer(Clips.Named("FadeOut"));
            fade.Enabled = false;
            var camera = scene.Add(new Node("Main Camera"));
            var follow = camera.AddComponent<CameraMovement>();
            follow.Enabled = false;
            var menu = menuCanvas.GetComponent<MainMenu>()!;
            menu.gameCanvas = gameCanvas;
            menu.fadeGame = fade;
            menu.cameraMov = follow;
            dressScene?.Invoke(scene, camera);
        }, store, seed: 0, screenSize: new Vector2(1080, 1920), resources: MenuParts.Registry(menuGuns, MenuParts.RunGuns(prices.Length)));
    }

    extension(World world)
    {
        /// <summary>The node at a path below the menu canvas; fails loudly when the menu lacks it.</summary>
        public Node InMenu(string path) => world.MenuCanvas.Find(path) ?? throw new InvalidOperationException($"the menu has no {path}");

        public MainMenu Menu => world.MenuCanvas.GetComponent<MainMenu>()!;

        /// <summary>The game canvas's curtain, which fades in as a run starts.</summary>
        public Animator Curtain => world.Path("Game Canvas/Curtain").GetComponent<Animator>()!;

        public CameraMovement Follow => world.Camera.GetComponent<CameraMovement>()!;

        /// <summary>The run gun clones at the top of the scene.</summary>
        public List<Node> RunGunClones() => world.RootsNamed("GunGame");

        /// <summary>No warning or error was logged: a clip, track or binding that misses shows up here.</summary>
        public void AssertQuiet() => Assert.Empty(world.Problems);
    }
}
