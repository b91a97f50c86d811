using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Progression.Support;

/// <summary>The shipped menu template with its challenge screen, and run control on the stand-in camera.</summary>
public sealed class ChallengeScreenWorld : MenuTemplateWorld
{
    public ChallengeScreenWorld(int[] prices, Action<MemoryPreferenceStore>? prepareStore = null)
        : base(prices, prepareStore, dressScene: static (_, camera) => camera.AddComponent<Coroutines>())
    {
        Frames(2);
    }

    public Node Screen => Node("ChallengeScreen");

    /// <summary>The challenge menu (the main menu is <see cref="MenuTemplateWorld.Menu"/> of the base world).</summary>
    public new ChallengeMenu Menu => Screen.GetComponent<ChallengeMenu>()!;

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

    /// <summary>The run gun clones at the top of the scene.</summary>
    public List<Node> RunGunClones() => [.. Game.Roots.Where(n => n.Name.StartsWith("GunGame", StringComparison.Ordinal) && !n.IsDestroyed)];

    /// <summary>No warning or error was logged: a clip, track or binding that misses shows up here.</summary>
    public void AssertQuiet() => Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
}
