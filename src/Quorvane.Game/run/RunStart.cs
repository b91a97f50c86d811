using Quorvane.Engine.Animation;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Progression;
using Quorvane.Game.Replay;

namespace Quorvane.Game.Run;

/// <summary>The start of a run, the same from every screen that starts one: the menu fades, a quarter of a second later
/// the game canvas takes the menu canvas's place, the gun comes on and run control records it, the camera follows, and
/// the run counts as a game played, with no coins yet and the back key pausing it.</summary>
/// <remarks>
/// Each screen hands in its own parts; a part it leaves unset is skipped. The game canvas comes on before the gun, so
/// the ammo gauge exists when the gun starts. The screens run the sequence as routines of their own, on nodes of the menu
/// canvas: switching that canvas off ends those routines, so the second half is one plain call that finishes whatever
/// happens to the routine that made it. A screen's start routine yields the sequence's wait as its own, so the routine
/// keeps the screen's name and owner.
/// </remarks>
public sealed class RunStart
{
    /// <summary>The seconds between the press that starts a run and the run view.</summary>
    public const double Delay = 0.25;

    /// <summary>Plays "FadeIn" as the run is being started.</summary>
    public Animator? FadeMenu { get; init; }

    /// <summary>Plays "FadeOut" when the run view is shown.</summary>
    public Animator? FadeGame { get; init; }

    /// <summary>Whether the game fade's player is switched on before its clip plays; the challenge screen leaves it as it is.</summary>
    public bool SwitchOnFadeGame { get; init; } = true;

    /// <summary>The menus; switched off when the run view is shown.</summary>
    public Node? MenuCanvas { get; init; }

    /// <summary>The run's user interface; switched on when the run view is shown.</summary>
    public Node? GameCanvas { get; init; }

    /// <summary>The camera follow; enabled when the run view is shown.</summary>
    public CameraMovement? CameraFollow { get; init; }

    /// <summary>Makes the run's gun from a run-gun template (stored switched off), then starts the run with it.</summary>
    public IEnumerator<Wait> PlayNew(GameScene scene, Node template) => Play(scene.Instantiate(template));

    /// <summary>Fades the menu and, after <see cref="Delay"/>, shows the run with a gun already in the scene.</summary>
    public IEnumerator<Wait> Play(Node gun)
    {
        FadeMenu?.Play("FadeIn");
        yield return Wait.Seconds(Delay);
        Show(gun);
    }

    // The run's gun is a copy of one of the run-gun templates, and keeps its name.
    private static int GunNumberOf(Node gun)
    {
        var templates = Data.gunsGame;
        for (var i = 0; i < templates.Length; i++)
        {
            if (templates[i] is { } t && t.Name == gun.Name) return i;
        }
        return MainMenu.gunNumber;
    }

    private static int ActiveChallenge()
    {
        if (!ChallengeMenu.challengeMode) return RunRecording.NoChallenge;
        return Array.IndexOf(ChallengeMenu.challengeActive, true) is var i and >= 0 ? i : RunRecording.NoChallenge;
    }

    /// <summary>The run view with the gun in it: the run is on.</summary>
    public void Show(Node gun)
    {
        if (SwitchOnFadeGame && FadeGame is not null) FadeGame.Enabled = true;
        GameCanvas?.SetActive(true);
        FadeGame?.Play("FadeOut");
        gun.SetActive(true);
        Coroutines.SpawnGun();
        MenuCanvas?.SetActive(false);
        if (CameraFollow is not null) CameraFollow.Enabled = true;
        // However the last run ended (a death, or the pause menu's way back to the menu), this one counts its own coins.
        Coin.coinCount = 0;
        if (gun.Scene is { } scene) Counters.Raise(scene.Services.Store, StoredKeys.GamesPlayed);
        // From now the back key pauses the run.
        MainMenu.escape = 3;
        // A challenge run is recorded with its challenge, which moves the gun's start and decides what counts.
        if (gun.Scene is { } runScene)
        {
            RunTape.Begin(runScene, GunNumberOf(gun), ActiveChallenge());
            // A ghost chosen for this run (a retried climb's best) climbs beside it from its first step.
            if (!ChallengeMenu.challengeMode) Ghosts.SpawnFor(runScene);
        }
        // This scene's seed is settled; the token for the run after this one (Continue reloads the scene) is asked for now.
        // A replay being watched asks the service for nothing.
        if (gun.Scene is { } tokenScene && Coroutines.isConnected && RunTape.Playing is null) RunTokens.Prefetch(tokenScene.Services.Web);
    }
}
