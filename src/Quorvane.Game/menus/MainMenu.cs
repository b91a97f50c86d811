using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Names;

namespace Quorvane.Game.Menus;

/// <summary>The main menu: its class-wide values are read by the run and the screens around it.</summary>
/// <remarks>
/// On creation it tells the first start of the app (name entry) from later starts. Its handlers, bound to buttons
/// and clip events, fade the menu, fly its buttons out and in and keep the back-key mode <see cref="escape"/> in
/// step with the screen. <see cref="Play"/> either buys the gun at the carousel centre or turns the menu into a run.
/// </remarks>
public class MainMenu : Behaviour, ICreate, IStart, IRecyclable
{
    public void ResetForReuse()
    {
        _runStarting = false;
        _priceHome = null;
    }

    /// <summary>The full-screen fade node: an image widget and a player with "FadeIn" and "FadeOut".</summary>
    public Node? fade;

    /// <summary>Plays "FadeIn" when a run is being started.</summary>
    public Animator? fadeMenu;

    /// <summary>Enabled, then plays "FadeOut", when the run view is shown.</summary>
    public Animator? fadeGame;

    /// <summary>The menu canvas; deactivated when the run starts.</summary>
    public Node? menuCanvas;

    /// <summary>The game canvas; activated when the run starts.</summary>
    public Node? gameCanvas;

    /// <summary>The carousel content; its child i is the entry of gun i.</summary>
    public Node? scrollPanel;

    /// <summary>The camera follow; enabled when the run starts.</summary>
    public CameraMovement? cameraMov;

    /// <summary>The name entry; inactive as authored, activated on the first start.</summary>
    public Node? startMenu;

    /// <summary>The run's challenge-game window; published as <see cref="challengeGame"/> on creation.</summary>
    public Node? challengeWindow;

    /// <summary>The gun at the carousel centre.</summary>
    [ClearedByProgressReset("the carousel opens on the gun of the last run")]
    public static int gunNumber;

    /// <summary>Back-key mode 0..3.</summary>
    [ResetOnSceneLoad] public static int escape;

    /// <summary>The player's name in the shared rule's normal form; absent until a name exists.</summary>
    [ClearedByProgressReset("the uploads and the leaderboard rows of a scene read it; the main menu's creation sets it at every load")]
    public static string? username;

    /// <summary>The main-menu node's animation player.</summary>
    [ResetOnSceneLoad] public static Animator? mainMenu;

    /// <summary>The challenge-game window.</summary>
    [ResetOnSceneLoad] public static Node? challengeGame;

    /// <summary>The seconds between the press of Play and the run view.</summary>
    public const double StartDelay = RunStart.Delay;

    // A run always ends with a scene load, so once one has begun this menu never starts another.
    private bool _runStarting;

    internal static void ResetStatics(StaticsReset reset)
    {
        escape = 0;
        mainMenu = null;
        challengeGame = null;
        if (reset < StaticsReset.Progress) return;
        gunNumber = 0;
        username = null;
    }

    public void OnCreate()
    {
        // Every scene load begins outside a challenge run; only the challenge screen's start marks one.
        ChallengeMenu.challengeMode = false;
        mainMenu = Node.GetComponent<Animator>();
        challengeGame = challengeWindow;
        Array.Clear(ChallengeMenu.challengeActive);
        // The first start lasts until a name is confirmed: a save without a name that the leaderboard takes (closed at
        // the prompt, or an empty or refused name from an older version) asks again.
        if (Services.Store.GetInt(StoredKeys.StartMenu) == 1 && PlayerNameRule.IsName(Services.Store.GetString(StoredKeys.Username), out var name))
        {
            escape = 1;
            username = name;
            FadePlayer()?.Play("FadeOut");
            return;
        }
        escape = 0;
        username = null;
        if (fade?.GetComponent<Image>() is { } image) image.Enabled = true;
        if (startMenu is not null) startMenu.SetActive(true);
        else Services.Log.Error($"{Node}: the name entry (startMenu) is not set; the first start goes on without it.");
    }

    // A scene reloaded for a retried climb starts its run at once, with the gun of the run being climbed again.
    public void OnStart()
    {
        if (ClimbRetry.Gun is { } gun && username is not null) PlayReplay(gun);
    }

    /// <summary>Plays "FadeIn" on the fade node.</summary>
    public void FadeIn() => FadePlayer()?.Play("FadeIn");

    /// <summary>Plays "FadeOut" on the fade node; the main menu is showing again.</summary>
    public void FadeOut()
    {
        FadePlayer()?.Play("FadeOut");
        escape = 1;
    }

    /// <summary>The play button: buys the centred gun, or starts a run with it.</summary>
    public void Play()
    {
        if (_runStarting) return;
        StartCoroutine(StartGame(), nameof(StartGame));
    }

    /// <summary>Flies the main-menu buttons out.</summary>
    public void ButtonFlyOut() => mainMenu?.Play("MainMenuButtonFlyOut");

    /// <summary>Flies the main-menu buttons back in.</summary>
    public void ButtonFlyIn() => mainMenu?.Play("MainMenuButtonFlyIn");

    /// <summary>The back key is ignored.</summary>
    public void BlockEscape() => escape = 0;

    /// <summary>The main menu is showing.</summary>
    public void EscapeGame() => escape = 1;

    /// <summary>A submenu is open over the main menu.</summary>
    public void EscapeMenu() => escape = 2;

    /// <summary>A run is in progress.</summary>
    public void PauseGame() => escape = 3;

    /// <summary>The start routine: buys the centred gun when it is for sale (and ends), otherwise sends the carousel off and starts a run with it.</summary>
    public IEnumerator<Wait> StartGame()
    {
        var number = gunNumber;
        if (GunUI.isBuyable)
        {
            Buy(number);
            yield break;
        }
        if (!CanStartRun(number)) yield break;
        // This scene was laid before the service's token came (the session's first scene, most often): the run is
        // played on the token's seed instead, in a scene laid with it that starts the run at once, so it is verified.
        if (Online.RunTokens.Ready && Online.DailyClimb.SceneDay is null && !ChallengeMenu.challengeMode && Replay.RunTape.Playing is null)
        {
            _runStarting = true;
            Services.App.LoadScene(QuorvaneGame.FirstScene, () => ClimbRetry.ArmOnToken(number));
            yield break;
        }
        var run = StartRun(number);
        while (run.MoveNext()) yield return run.Current;
    }

    /// <summary>Starts a run with gun <paramref name="number"/> whether or not it is owned: a replay plays the recorded gun, a
    /// retried climb the gun it climbs again, and a recorded challenge run is played for its challenge again, as the challenge screen would start it.</summary>
    public void PlayReplay(int number, int challenge = Replay.RunRecording.NoChallenge)
    {
        if (!CanStartRun(number)) return;
        if (ChallengeTable.IsChallenge(challenge))
        {
            ChallengeMenu.challengeActive[challenge] = true;
            ChallengeMenu.challengeMode = true;
            Challenges.gunNumber = number;
            Challenges.challengeNumber = challenge;
        }
        StartCoroutine(StartRun(number), nameof(StartGame));
    }

    /// <summary>Starts the daily climb's run with the carousel's gun when it is owned, else the first gun, beside the ghost of
    /// the player's best attempt of the day when its trail is kept.</summary>
    public void PlayDaily()
    {
        var number = gunNumber == 0 || Services.Store.GetInt(StoredKeys.GunBought(gunNumber)) != 0 ? gunNumber : 0;
        if (_runStarting || !CanStartRun(number)) return;
        if (Online.DailyClimb.SceneDay is { } day && Online.DailyBest.For(Services.Store, day) is { } best) Replay.Ghosts.PlayInNextRun(Services.Store, best);
        StartCoroutine(StartRun(number), nameof(StartGame));
    }

    private IEnumerator<Wait> StartRun(int number)
    {
        _runStarting = true;
        foreach (var entry in ScrollSnap.guns)
        {
            if (entry.Exists() && entry.GetComponent<GunUI>() is { selected: false } ui) ui.ShrinkGun();
        }
        if (Data.scoreLines is { } scoreLines) Instantiate(scoreLines);
        ButtonFlyOut();
        if (scrollPanel is not null && number < scrollPanel.ChildCount) scrollPanel.GetChild(number).GetComponent<Animator>()?.Play("Zembrik");
        var start = new RunStart
        {
            FadeMenu = fadeMenu,
            FadeGame = fadeGame,
            MenuCanvas = menuCanvas,
            GameCanvas = gameCanvas,
            CameraFollow = cameraMov,
        };
        var run = start.PlayNew(Node.Scene!, Data.gunsGame[number]);
        while (run.MoveNext()) yield return run.Current;
    }

    private void Buy(int number)
    {
        if ((uint)number >= (uint)Data.gunsMenu.Length)
        {
            Services.Log.Error($"{Node}: gun {number} is for sale but the registry has {Data.gunsMenu.Length} menu guns; nothing is bought.");
            return;
        }
        var price = Data.gunsMenu[number].GetComponent<GunUI>()?.price ?? 0;
        if (Wallet.coins < price)
        {
            Services.Audio.Play(GameSounds.TooFewCoins);
            ShakePrice();
            return;
        }
        Services.Store.SetInt(StoredKeys.GunBought(number), 1);
        Services.Audio.Play(GameSounds.Buy);
        // The price's coins leave the counter for the play button that showed it.
        if (PlayButton()?.Node.GetComponent<RectTransform>() is { } button) CoinFlights.ToScreen(button.GetScreenRect().Center, CoinFlights.Handful);
        PlayButton()?.Play("BuyToPlay");
        Wallet.removeCoins(price);
        GunUI.isBuyable = false;
    }

    /// <summary>Seconds the price shakes when the wallet cannot pay it.</summary>
    public const double PriceShakeSeconds = 0.35;

    /// <summary>How far, in canvas units, the price swings at the start of its shake.</summary>
    public const float PriceShakeReach = 14f;

    private Vector2? _priceHome;

    private void ShakePrice()
    {
        if (PlayButton()?.Node is not { ChildCount: > 1 } play || play.GetChild(1).GetComponent<RectTransform>() is not { } price) return;
        // A new refusal during a shake starts over from the price's resting place, not from where the swing had it.
        _priceHome ??= price.AnchoredPosition;
        StartCoroutine(PriceShake(price, _priceHome.Value), nameof(PriceShake));
    }

    /// <summary>The price swings sideways, fading out, and comes to rest where it was.</summary>
    public IEnumerator<Wait> PriceShake(RectTransform price, Vector2 home)
    {
        for (var t = 0.0; t < PriceShakeSeconds; t += Scene!.Time.DeltaF)
        {
            var fade = 1f - (float)(t / PriceShakeSeconds);
            price.AnchoredPosition = home + new Vector2(MathF.Sin((float)t * 70f) * PriceShakeReach * fade, 0);
            yield return Wait.NextFrame;
        }
        price.AnchoredPosition = home;
        _priceHome = null;
    }

    private bool CanStartRun(int number)
    {
        if ((uint)number < (uint)Data.gunsGame.Length) return true;
        Services.Log.Error($"{Node}: gun {number} has no run template ({Data.gunsGame.Length} run guns); the run does not start.");
        return false;
    }

    private Animator? FadePlayer() => fade?.GetComponent<Animator>();

    // The play button is child 0 of child 1 of the main-menu node.
    private Animator? PlayButton() =>
        Node.ChildCount > 1 && Node.GetChild(1).ChildCount > 0 ? Node.GetChild(1).GetChild(0).GetComponent<Animator>() : null;
}
