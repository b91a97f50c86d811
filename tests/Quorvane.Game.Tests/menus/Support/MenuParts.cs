using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Content;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>
/// Builds the main menu as the game's scene lays it out, on a 1080 × 1920 canvas shown at scale 1. The carousel is
/// drawn three times its size; its one-entry-wide viewport sits at its middle, so with the content starting at the
/// viewport's left edge and entries 100 units apart, snap point i brings entry i under the centre marker.
/// </summary>
public static class MenuParts
{
    /// <summary>The name a later start finds stored unless the test stores another.</summary>
    public const string LaterStartName = "Ann";

    /// <summary>The save a menu world loads: a later start's (a confirmed name) or a first start's, then the test's own values.</summary>
    public static MemoryPreferenceStore Save(bool laterStart, Action<MemoryPreferenceStore>? prepareStore)
    {
        var store = new MemoryPreferenceStore();
        if (laterStart)
        {
            store.SetInt(StoredKeys.StartMenu, 1);
            store.SetString(StoredKeys.Username, LaterStartName);
        }
        prepareStore?.Invoke(store);
        return store;
    }

    /// <summary>How long the play button's face clips take; the face switches at their end.</summary>
    public const float FaceClipLength = 0.3f;

    /// <summary>The screen point at the middle of the carousel.</summary>
    public static readonly Vector2 CarouselCentre = new(540, 960);

    /// <summary>Screen pixels between neighbouring entries (100 units drawn three times as large).</summary>
    public const float EntryPitch = 300f;

    /// <summary>The menu gun templates: "MenuGun0i_" (10 characters) then "Gun i"; prices as given.</summary>
    public static Node[] MenuGuns(int[] prices)
    {
        var guns = new Node[prices.Length];
        for (var i = 0; i < prices.Length; i++)
        {
            var root = new Node(string.Create(CultureInfo.InvariantCulture, $"MenuGun{i:00}_Gun {i}"));
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
            var ui = root.AddComponent<GunUI>();
            ui.price = prices[i];
            ui.gunSprite = new Sprite("gun" + i, "gun.svg", 1, 1);
            root.AddPlayer(Clips.Named("Shrink"), Clips.Named("Grow"), Clips.Named("FullyShrink"), Clips.Named("Zembrik"));
            root.AddComponent<AudioSource>().Sound = "shot" + i;
            root.AddComponent<UiTrigger>();
            var press = root.AddComponent<PressArea>();
            press.OnPressed = [new MethodBinding(root, "OnPressed")];
            press.OnReleased = [new MethodBinding(root, "OnReleased")];
            var shot = Child(root, "Shot");
            var shotPlayer = shot.AddPlayer(Clips.Named("Shot", 0.2f));
            shotPlayer.DefaultClip = "Shot";
            Child(shot, "Muzzle").SetActive(false);
            Child(shot, "Shell").SetActive(false);
            guns[i] = root;
        }
        return guns;
    }

    /// <summary>The run gun templates, tagged "Gun" and stored inactive.</summary>
    public static Node[] RunGuns(int count)
    {
        var guns = new Node[count];
        for (var i = 0; i < count; i++)
        {
            guns[i] = new Node("GunGame" + i.ToString(CultureInfo.InvariantCulture)) { Tag = "Gun" };
            guns[i].SetActive(false);
        }
        return guns;
    }

    /// <summary>The registry's content for a menu of these guns: the menu and run gun templates and an empty score-line template.</summary>
    public static NodeResources Registry(Node[] menuGuns, Node[] runGuns) => new NodeResources()
        .AddFolder(Data.GunsMenuPath, menuGuns)
        .AddFolder(Data.GunsGamePath, runGuns)
        .Add(Data.ScoreLinesPath, new Node("ScoreLines"));

    /// <summary>The game's registry on the scene's first node, so it loads the guns from the world's content before the menu starts.</summary>
    public static void AddRegistry(GameScene scene) => scene.Add(new Node("Data")).AddComponent<Data>();

    public static MenuScene Build(GameScene scene)
    {
        var menuCanvas = scene.Add(new Node("MenuCanvas"));
        menuCanvas.AddComponent<Canvas>();

        var mainMenuNode = Child(menuCanvas, "MainMenu");
        Fill(mainMenuNode);
        // MainMenu before the player: a button's "#Play" goes to the first component with a Play method.
        var menu = mainMenuNode.AddComponent<MainMenu>();
        var menuPlayer = mainMenuNode.AddPlayer(Clips.Named("MainMenuButtonFlyOut"), Clips.Named("MainMenuButtonFlyIn"));

        var guns = Child(mainMenuNode, "Guns");
        Fill(guns);
        var label = Child(guns, "GunName");
        Rect(label, new Vector2(600, 100), new Vector2(0, 300));
        label.AddComponent<Text>();
        label.AddPlayer(Clips.Named("GunNameFadeOut", 0.085f), Clips.Named("GunNameFadeIn", 0.2f));

        var carousel = Child(guns, "Carousel");
        Rect(carousel, new Vector2(360, 400 / 3f), Vector2.Zero);
        carousel.LocalScale = new Vector2(3, 3);
        carousel.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        var scroll = carousel.AddComponent<ScrollRect>();
        var snap = carousel.AddComponent<ScrollSnap>();

        var content = Child(carousel, "Content");
        var contentRect = Rect(content, new Vector2(100, 100), new Vector2(-50, 0));
        contentRect.Pivot = new Vector2(0, 0.5f);
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = Alignment.MiddleLeft;

        var background = Child(carousel, "Background");
        Fill(background);
        background.AddComponent<Image>().RaycastTarget = false;
        var viewport = Child(carousel, "Viewport");
        var viewportRect = Rect(viewport, new Vector2(100, 100), Vector2.Zero);
        var marker = Child(carousel, "Marker", "ScrollCenter");
        Rect(marker, new Vector2(10, 100), Vector2.Zero);
        marker.AddComponent<UiTrigger>();

        scroll.Content = contentRect;
        scroll.Viewport = viewportRect;
        scroll.Vertical = false;
        scroll.OnBeginDrag = [new MethodBinding(carousel, "OnDrag")];
        scroll.OnDrag = [new MethodBinding(carousel, "OnDrag")];
        scroll.OnEndDrag = [new MethodBinding(carousel, "DragEnd")];

        var buttons = Child(mainMenuNode, "Buttons");
        Fill(buttons);
        var play = Child(buttons, "Play");
        Rect(play, new Vector2(300, 120), new Vector2(0, -600));
        play.AddComponent<Image>();
        play.AddComponent<Button>().OnClick = [new MethodBinding(mainMenuNode, "Play")];
        var playPlayer = play.AddPlayer(
            Clips.Face("BuyToPlay", playFace: true, switchAt: FaceClipLength, length: FaceClipLength),
            Clips.Face("PlayToBuy", playFace: false, switchAt: FaceClipLength, length: FaceClipLength));
        Fill(Child(play, "PlayFace"));
        var price = Child(play, "Price");
        Fill(price);
        price.AddComponent<Image>();
        price.AddComponent<Text>();
        price.SetActive(false);

        var startMenuNode = Child(menuCanvas, "StartMenu");
        Fill(startMenuNode);
        var entry = startMenuNode.AddComponent<StartMenu>();
        var nameField = Child(startMenuNode, "NameInput");
        Rect(nameField, new Vector2(800, 120), new Vector2(0, 200));
        nameField.AddComponent<Image>();
        var input = nameField.AddComponent<InputField>();
        var typed = Child(nameField, "Text");
        Fill(typed);
        input.TextComponent = typed.AddComponent<Text>();
        var confirm = Child(startMenuNode, "Confirm");
        Rect(confirm, new Vector2(400, 120), new Vector2(0, -100));
        confirm.AddComponent<Image>();
        entry.confirm = confirm.AddComponent<Button>();
        entry.mainMenu = menuPlayer;
        entry.usernameTxt = input.TextComponent;
        startMenuNode.SetActive(false);

        var fade = scene.Add(new Node("Fade"));
        fade.AddComponent<Image>().Enabled = false;
        fade.AddPlayer(Clips.Named("FadeIn"), Clips.Named("FadeOut"));

        var gameCanvas = scene.Add(new Node("GameCanvas"));
        gameCanvas.AddComponent<Canvas>();
        gameCanvas.SetActive(false);

        var fadeMenu = scene.Add(new Node("FadeMenu")).AddPlayer(Clips.Named("FadeIn"));
        var fadeGame = scene.Add(new Node("FadeGame")).AddPlayer(Clips.Named("FadeOut"));
        fadeGame.Enabled = false;

        var camera = scene.Add(new Node("Main Camera"));
        var follow = camera.AddComponent<CameraMovement>();
        follow.Enabled = false;
        camera.AddComponent<Coroutines>();

        var coins = scene.Add(new Node("Coins"));
        coins.AddComponent<Text>();
        coins.AddComponent<Wallet>();

        menu.fade = fade;
        menu.fadeMenu = fadeMenu;
        menu.fadeGame = fadeGame;
        menu.menuCanvas = menuCanvas;
        menu.gameCanvas = gameCanvas;
        menu.scrollPanel = content;
        menu.cameraMov = follow;
        menu.startMenu = startMenuNode;

        return new MenuScene
        {
            MenuCanvas = menuCanvas,
            MainMenuNode = mainMenuNode,
            Menu = menu,
            MenuPlayer = menuPlayer,
            Label = label,
            Carousel = carousel,
            Snap = snap,
            Scroll = scroll,
            Content = content,
            Background = background,
            PlayButton = play,
            PlayPlayer = playPlayer,
            StartMenuNode = startMenuNode,
            NameEntry = entry,
            NameInput = input,
            Fade = fade,
            GameCanvas = gameCanvas,
            FadeMenu = fadeMenu,
            FadeGame = fadeGame,
            Follow = follow,
        };
    }

    private static Node Child(Node parent, string name, string? tag = null)
    {
        var child = new Node(name);
        if (tag is not null) child.Tag = tag;
        child.SetParent(parent);
        return child;
    }

    private static RectTransform Fill(Node node)
    {
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    private static RectTransform Rect(Node node, Vector2 size, Vector2 position)
    {
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
