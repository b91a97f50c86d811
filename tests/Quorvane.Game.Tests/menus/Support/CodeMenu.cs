using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Game.Menus;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>The main menu, its carousel and the run's parts built in code (<see cref="MenuParts"/>) in a harness world,
/// and what the menu tests do to it.</summary>
public static class CodeMenu
{
    // The parts of each scene the world has built, found again by its scene; and each world's gun templates.
    private static readonly ConditionalWeakTable<GameScene, MenuScene> Built = [];
    private static readonly ConditionalWeakTable<World, Node[][]> Guns = [];

    /// <summary>Builds the world; the store may be prepared before the scene loads.</summary>
    /// <param name="dress">Adds to the built scene before it loads, on every load.</param>
    public static World Load(int[] prices, Action<MemoryPreferenceStore>? prepareStore = null, bool laterStart = true, Action<GameScene, MenuScene>? dress = null)
    {
        var store = MenuParts.Save(laterStart, prepareStore);
        var menuGuns = MenuParts.MenuGuns(prices);
        var runGuns = MenuParts.RunGuns(prices.Length);
        var world = World.FromNodes(scene =>
        {
            MenuParts.AddRegistry(scene);
            var parts = MenuParts.Build(scene);
            Built.AddOrUpdate(scene, parts);
            dress?.Invoke(scene, parts);
        }, store, seed: 0, screenSize: new Vector2(1080, 1920), resources: MenuParts.Registry(menuGuns, runGuns));
        Guns.Add(world, [menuGuns, runGuns]);
        return world;
    }

    extension(World world)
    {
        /// <summary>The nodes and components of the scene loaded now.</summary>
        public MenuScene Parts => Built.TryGetValue(world.Scene, out var parts) ? parts : throw new InvalidOperationException("This world's scene was not built by the code menu.");

        /// <summary>The menu gun templates, gun i at index i.</summary>
        public Node[] MenuGuns => Guns.TryGetValue(world, out var guns) ? guns[0] : throw new InvalidOperationException("This world was not built by the code menu.");

        /// <summary>Presses Play as its button would.</summary>
        public void PressPlay() => Assert.True(world.Driver.Click("MenuCanvas/MainMenu/Buttons/Play"), "the play button could not be pressed");

        /// <summary>Lets a glide finish, within a bound.</summary>
        public void SettleCarousel()
        {
            Assert.True(world.Driver.RunUntil(() => !world.Parts.Snap.LerpH, 600), "the carousel never came to rest");
            world.Frames(2);
        }

        /// <summary>Runs frames until every pending start of the menu is done (the 0.25 s wait included).</summary>
        public void FinishStart() => world.Seconds(MainMenu.StartDelay + 0.05);
    }
}
