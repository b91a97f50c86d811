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

/// <summary>The main menu, its carousel and the run's parts, built in code in a harness world, with what the menu tests do to it.</summary>
/// <remarks>Built by the harness's one world builder, which runs one world at a time.</remarks>
public sealed class MenuWorld
{
    /// <summary>The name a later start finds stored unless the test stores another.</summary>
    public const string LaterStartName = "Ann";

    /// <summary>Builds the world; the store may be prepared before the scene loads.</summary>
    /// <param name="dress">Adds to the built scene before it loads, on every load.</param>
    public MenuWorld(int[] prices, Action<MemoryPreferenceStore>? prepareStore = null, bool laterStart = true, Action<GameScene, MenuScene>? dress = null)
    {
        // A later start is one after a confirmed name.
        if (laterStart)
        {
            Store.SetInt(StoredKeys.StartMenu, 1);
            Store.SetString(StoredKeys.Username, LaterStartName);
        }
        prepareStore?.Invoke(Store);
        Templates = MenuParts.MenuGuns(prices);
        RunGuns = MenuParts.RunGuns(prices.Length);
        World = World.FromNodes(scene =>
        {
            MenuParts.AddRegistry(scene);
            Scene = MenuParts.Build(scene);
            dress?.Invoke(scene, Scene);
        }, Store, seed: 0, screenSize: new Vector2(1080, 1920), resources: MenuParts.Registry(Templates, RunGuns));
    }

    /// <summary>The world the menu runs in.</summary>
    public World World { get; }

    public MemoryLog Log => World.Log;

    public MemoryPreferenceStore Store { get; } = new();

    public RecordingAudio Audio => World.Audio;

    public FakeWebClient Web => World.Web;

    public EngineServices Services => World.Services;

    public GameLoop Loop => World.Loop;

    public HeadlessDriver Driver => World.Driver;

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
