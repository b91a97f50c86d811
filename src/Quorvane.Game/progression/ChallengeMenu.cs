using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>The challenge screen: lists every gun with its six challenges, fills the challenge window with the chosen one and starts a run in which only that challenge counts.</summary>
/// <remarks>
/// List entry layout (the authored entry <see cref="challenge"/> and its clones): child 0 is the header, whose child 3
/// shows the gun; child 1 is the gun holder, named with the gun number, holding the challenges panel (child 0, six
/// challenge items) and the locked panel (child 1), both off as authored. The challenge window shows the number on
/// child 1, the three stars as the children of child 2 and the text on child 3.
/// </remarks>
public class ChallengeMenu : Behaviour, ICreate, IStart, IEnable, IRecyclable
{
    // The copies of the entry went with the scene; the list is built again at the next start.
    public void ResetForReuse()
    {
        _runStarting = false;
        _entries.Clear();
    }

    /// <summary>Entry i is true while challenge index i is the active challenge of the running run.</summary>
    [ResetOnSceneLoad] public static bool[] challengeActive = new bool[ChallengeTable.Count];

    /// <summary>True while the running run is a challenge run.</summary>
    [ResetOnSceneLoad] public static bool challengeMode;

    /// <summary>The colour of a lit star in the challenge window.</summary>
    [ResetOnSceneLoad] public static Color gold;

    /// <summary>Plays "FadeIn" when a challenge run is being started.</summary>
    public Animator? fadeMenu;

    /// <summary>Plays "FadeOut" when the run view is shown.</summary>
    public Animator? fadeGame;

    /// <summary>The run's user interface; activated when the run starts.</summary>
    public Node? gameCanvas;

    /// <summary>The menus; deactivated when the run starts.</summary>
    public Node? menuCanvas;

    /// <summary>The camera follow; enabled when the run starts.</summary>
    public CameraMovement? cameraMov;

    /// <summary>Plays "FadeIn" and "FadeOut" for the handlers of those names (the challenge window's backdrop).</summary>
    public Animator? fade;

    /// <summary>The content of the vertical list; its children are the list entries, gun i at child i.</summary>
    public Node? scrollPanel;

    /// <summary>The authored list entry: gun 0's, and the model of every other gun's.</summary>
    public Node? challenge;

    /// <summary>The challenge window.</summary>
    public Node? challengeWindow;

    /// <summary>One challenge of a gun, copied into the authored entry's challenges panel for every challenge before the entry is copied; without it the panel is used as authored.</summary>
    public Node? challengeItem;

    /// <summary>Width of the list content relative to its anchors.</summary>
    public const float ListWidth = -12.4f;

    /// <summary>List height per gun; the list is one gun taller than the guns it holds.</summary>
    public const float HeightPerGun = 300f;

    private const int HeaderChild = 0;
    private const int HolderChild = 1;
    private const int GunImageChild = 3;
    private const int ChallengesPanelChild = 0;
    private const int LockedPanelChild = 1;

    // A challenge run ends with a scene load, so once one has begun this screen never starts another.
    private bool _runStarting;

    // The list entries by gun number, once the list is built.
    private readonly List<Node> _entries = [];

    internal static void ResetStatics(StaticsReset reset)
    {
        Array.Clear(challengeActive);
        challengeMode = false;
        gold = default;
    }

    public void OnCreate()
    {
        // This screen is part of the menu template, which cannot point at the scene's other parts; the scene hands
        // them to the main menu above it, and a challenge run uses the same ones wherever its own are not set.
        if (Node.GetComponentInParent<MainMenu>() is not { } menu) return;
        gameCanvas ??= menu.gameCanvas;
        menuCanvas ??= menu.menuCanvas;
        fadeGame ??= menu.fadeGame;
        cameraMov ??= menu.cameraMov;
    }

    public void OnStart()
    {
        gold = Color.Gold;
        var guns = Data.gunsMenu.Length;
        if (scrollPanel?.GetComponent<RectTransform>() is { } content)
        {
            content.SizeDelta = new Vector2(ListWidth, HeightPerGun * (guns + 1));
        }
        if (challenge is null || scrollPanel is null)
        {
            Services.Log.Error($"{Node}: the list entry (challenge) or the list (scrollPanel) is not set; the list stays empty.");
            return;
        }
        FillChallenges(challenge);
        // The clones are taken before the authored entry is prepared, so each starts with both panels off.
        var clones = new List<Node>(guns);
        for (var i = 1; i < guns; i++) clones.Add(Instantiate(challenge, scrollPanel));
        _entries.Add(challenge);
        _entries.AddRange(clones);
        for (var i = 0; i < _entries.Count; i++) Prepare(_entries[i], i);
    }

    // The list is built once per scene, but a gun can be bought on the menu between two visits: every visit shows
    // which guns are owned now.
    public void OnEnable()
    {
        for (var i = 0; i < _entries.Count; i++) ShowAvailability(_entries[i], i);
    }

    /// <summary>Selects challenge 1 of the gun chosen by the pressed item.</summary>
    public void Award1() => Award(0);

    /// <summary>Selects challenge 2.</summary>
    public void Award2() => Award(1);

    /// <summary>Selects challenge 3.</summary>
    public void Award3() => Award(2);

    /// <summary>Selects challenge 4.</summary>
    public void Award4() => Award(3);

    /// <summary>Selects challenge 5.</summary>
    public void Award5() => Award(4);

    /// <summary>Selects challenge 6.</summary>
    public void Award6() => Award(5);

    /// <summary>Colours the challenge window's stars for the stored level of the selected challenge.</summary>
    public void SetStars()
    {
        var row = WindowChild(2);
        var level = Services.Store.GetInt(StoredKeys.Challenge(Challenges.gunNumber, Challenges.challengeNumber));
        ChallengeStars.Show(row, firstChild: 0, level, gold, darkenFirst: true);
    }

    /// <summary>The challenge window's play button: starts a run with the selected gun and challenge.</summary>
    public void Play()
    {
        if (_runStarting) return;
        StartCoroutine(StartGame(), nameof(StartGame));
    }

    /// <summary>The screen's own close button: hidden while the challenge window, which has a close button of its own, is up.</summary>
    public Node? screenClose;

    /// <summary>Plays "FadeIn" on the fade.</summary>
    public void FadeIn()
    {
        fade?.Play("FadeIn");
        screenClose?.SetActive(false);
    }

    /// <summary>Plays "FadeOut" on the fade.</summary>
    public void FadeOut()
    {
        fade?.Play("FadeOut");
        screenClose?.SetActive(true);
    }

    /// <summary>The start routine: marks the challenge and starts a run with the selected gun, in which only that challenge counts.</summary>
    public IEnumerator<Wait> StartGame()
    {
        var number = Challenges.gunNumber;
        var index = Challenges.challengeNumber;
        if (!CanStart(number, index)) yield break;
        _runStarting = true;
        // The back key would close this screen during the wait and end the routine half-way, with the challenge
        // marked and the gun never shown; it is ignored until the run is on.
        MainMenu.escape = 0;
        challengeActive[index] = true;
        challengeMode = true;
        var start = new RunStart
        {
            FadeMenu = fadeMenu,
            FadeGame = fadeGame,
            SwitchOnFadeGame = false,
            MenuCanvas = menuCanvas,
            GameCanvas = gameCanvas,
            CameraFollow = cameraMov,
        };
        var run = start.PlayNew(Node.Scene!, Data.gunsGame[number]);
        while (run.MoveNext()) yield return run.Current;
    }

    private void Award(int index)
    {
        Challenges.challengeNumber = index;
        if (WindowChild(1)?.GetComponent<Text>() is { } number) number.Value = ChallengeTable.Number(index);
        SetStars();
        if (WindowChild(3)?.GetComponent<Text>() is { } text) text.Value = ChallengeTable.Text(index)!;
    }

    private void FillChallenges(Node entry)
    {
        if (challengeItem is null) return;
        if (entry.ChildCount <= HolderChild || entry.GetChild(HolderChild).ChildCount <= ChallengesPanelChild)
        {
            Services.Log.Error($"{Node}: the list entry {entry} has no challenges panel; its challenges are not listed.");
            return;
        }
        ChallengeItems.Build(challengeItem, entry.GetChild(HolderChild).GetChild(ChallengesPanelChild), Node);
    }

    private bool IsAvailable(int gun) =>
        Services.Store.GetInt(StoredKeys.GunBought(gun)) == 1 || Data.gunsMenu[gun].GetComponent<GunUI>() is { price: 0 };

    /// <summary>Names the entry's gun holder, shows the gun and opens the challenges panel or the locked panel.</summary>
    private void Prepare(Node entry, int gun)
    {
        if (entry.ChildCount <= HolderChild || entry.GetChild(HolderChild).ChildCount <= LockedPanelChild)
        {
            Services.Log.Error($"{Node}: the list entry {entry} lacks its header, gun holder or panels; gun {gun} is not listed.");
            return;
        }
        var holder = entry.GetChild(HolderChild);
        holder.Name = gun.ToString(CultureInfo.InvariantCulture);
        var header = entry.GetChild(HeaderChild);
        if (gun < Data.gunsMenu.Length && header.ChildCount > GunImageChild
            && header.GetChild(GunImageChild).GetComponent<Image>() is { } picture)
        {
            picture.Sprite = Data.gunsMenu[gun].GetComponent<GunUI>()?.gunSprite;
        }
        ShowAvailability(entry, gun);
    }

    /// <summary>Opens the challenges panel of a gun that is owned or free (gun 0 always) and the locked panel of any other.</summary>
    private void ShowAvailability(Node entry, int gun)
    {
        if (entry.ChildCount <= HolderChild || entry.GetChild(HolderChild).ChildCount <= LockedPanelChild) return;
        var holder = entry.GetChild(HolderChild);
        var available = gun == 0 || IsAvailable(gun);
        holder.GetChild(ChallengesPanelChild).SetActive(available);
        holder.GetChild(LockedPanelChild).SetActive(!available);
    }

    private bool CanStart(int number, int index)
    {
        if ((uint)number < (uint)Data.gunsGame.Length && ChallengeTable.IsChallenge(index)) return true;
        Services.Log.Error($"{Node}: challenge {index} of gun {number} cannot be played ({Data.gunsGame.Length} run guns); the run does not start.");
        return false;
    }

    private Node? WindowChild(int index) =>
        challengeWindow is not null && index < challengeWindow.ChildCount ? challengeWindow.GetChild(index) : null;
}
