using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Harness;

/// <summary>The state of a run and of the screens around it, for behaviours tested without the scene that sets it.</summary>
public static partial class GameState
{
    /// <summary>Whether a finger or the pointer is held on the run, as the touch area reports it.</summary>
    public static void SetTouching(bool touching) => FingerInput.isTouching = touching;

    /// <summary>The gun's ammunition left.</summary>
    public static void SetAmmo(int ammo) => Gun.ammo = ammo;

    /// <summary>Whether the run has taken a booster, as the gun's collider marks it.</summary>
    public static void SetBoosterUsed(bool used) => GunCollider.boosterUsed = used;

    /// <summary>The back key's mode: 0 blocked; 1, 2 and 3 as the main menu's EscapeGame, EscapeMenu and PauseGame set it.</summary>
    public static void SetBackKeyMode(int mode) => MainMenu.escape = mode;

    /// <summary>The gun the carousel opens on, as the last run left it.</summary>
    public static void SetCarouselGun(int gun) => MainMenu.gunNumber = gun;

    /// <summary>The challenge picked on the challenge screen: its gun and its number (0..5).</summary>
    public static void SetChallenge(int gun, int challenge)
    {
        Challenges.gunNumber = gun;
        Challenges.challengeNumber = challenge;
    }

    /// <summary>The challenge gun alone, as the challenge screen's list sets it.</summary>
    public static void SetChallengeGun(int gun) => Challenges.gunNumber = gun;

    /// <summary>The challenge number alone (0..5), as the challenge screen's items set it.</summary>
    public static void SetChallengeNumber(int challenge) => Challenges.challengeNumber = challenge;

    /// <summary>Whether the run in play is a challenge run, as the challenge screen's Play sets it.</summary>
    public static void SetChallengeMode(bool on) => ChallengeMenu.challengeMode = on;

    /// <summary>The scene's challenge window, which the main menu would register at its start.</summary>
    public static void SetChallengeWindow(Node? window) => MainMenu.challengeGame = window;

    /// <summary>The seconds left before the next gift.</summary>
    public static void SetGiftSeconds(float seconds) => Game.Progression.Timer.giftTimer = seconds;

    /// <summary>The vibration setting (1 on, 0 off), as the settings apply the stored choice when they start.</summary>
    public static void SetVibration(int on) => SettingsMenu.vibration = on;

    /// <summary>How much of the screen's motion plays (1 all, 0 reduced), as the settings apply it when they start.</summary>
    public static void SetMotionScale(float scale) => SettingsMenu.motionScale = scale;
}
