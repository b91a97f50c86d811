using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Progression.Support;

/// <summary>The shipped menu template with its challenge screen, run control on the stand-in camera, and the screen's parts.</summary>
public static class ChallengeScreen
{
    /// <summary>The menu template's world with run control on the camera, two frames in.</summary>
    public static World Load(int[] prices, Action<MemoryPreferenceStore>? prepareStore = null)
    {
        var world = MenuTemplate.Load(prices, prepareStore, dressScene: static (_, camera) => camera.AddComponent<Coroutines>());
        world.Frames(2);
        return world;
    }

    extension(World world)
    {
        public Node Screen => world.InMenu("ChallengeScreen");

        public ChallengeMenu ChallengeMenu => world.Screen.GetComponent<ChallengeMenu>()!;

        /// <summary>The list's content: one entry per gun.</summary>
        public Node ChallengeList => world.InMenu("ChallengeScreen/Board/Panel/List/Viewport/Content");

        public Node Window => world.InMenu("ChallengeScreen/Popup/Window");

        public Node Veil => world.InMenu("ChallengeScreen/RunFade/Veil");

        /// <summary>The list entry of gun i.</summary>
        public Node Entry(int gun) => world.ChallengeList.GetChild(gun);

        /// <summary>The gun holder of gun i's entry.</summary>
        public Node Holder(int gun) => world.Entry(gun).GetChild(1);

        public Node ChallengesPanel(int gun) => world.Holder(gun).GetChild(0);

        public Node LockedPanel(int gun) => world.Holder(gun).GetChild(1);

        /// <summary>Challenge item k (0..5) of gun i.</summary>
        public Node Item(int gun, int k) => world.ChallengesPanel(gun).GetChild(k);

        public string WindowText(int child) => world.Window.GetChild(child).GetComponent<Text>()!.Value;

        /// <summary>Opens the challenge screen with the main menu's button and lets its card pop in.</summary>
        public void Open()
        {
            world.Tap(world.InMenu("Buttons/Challenges"));
            world.Seconds(0.4);
        }

        /// <summary>Brings gun i's entry into view, picks its challenge k with a tap and lets the window pop up.</summary>
        public void Pick(int gun, int k)
        {
            world.ScrollTo(world.InMenu("ChallengeScreen/Board/Panel/List").GetComponent<ScrollRect>()!, world.Entry(gun));
            world.Tap(world.Item(gun, k));
            world.Seconds(0.4);
        }
    }
}
