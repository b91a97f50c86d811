/*
 * Starts a run from each of three screens and holds them to one timeline: the fade begins at the
 * press, and the switch from menu to game falls between 0.2 and 0.3 seconds later. Press hides how
 * each screen is reached and returns the gun and the two fades, so one test body serves every
 * case. The session values are class-wide, so the constructor resets them before each case.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene played headless: every screen that starts a run starts it the same way.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunStartTests
{
    public RunStartTests() => GameState.ResetSession();

    public enum Screen
    {
        MainMenu,
        ChallengeScreen,
        GunsMenu,
    }

    /// <summary>
    /// The cases are read from the enum, so a new member gets a case at once and fails in the
    /// default branch of Press until it is given a way to start a run.
    /// </summary>
    public static TheoryData<Screen> Screens() => [.. Enum.GetValues<Screen>()];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_fades_and_a_quarter_second_later_the_run_is_on_recorded_counted_and_without_coins(Screen screen)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        // Starting from 4 lets the later 5 prove that one was added to the stored count.
        store.SetInt(StoredKeys.GamesPlayed, 4);
        var w = new World(store: store);
        w.Frames(2);
        // Left over from a run that ended through the pause menu.
        GameState.SetRunCoins(9);
        var menu = w.MenuCanvas.GetComponent<MainMenu>()!;

        var (gun, fadeMenu, fadeGame) = Press(w, screen, menu);
        Assert.Equal("FadeIn", fadeMenu.CurrentClip?.Name);
        // Still short of the quarter second, so nothing may have switched yet; the next 0.1 makes
        // 0.3 in total, past the switch.
        w.Seconds(0.2);
        Assert.False(gun.ActiveSelf);
        Assert.True(w.MenuCanvas.ActiveSelf);
        Assert.Equal(4, w.Store.GetInt(StoredKeys.GamesPlayed));

        w.Seconds(0.1);
        Assert.True(gun.IsLive);
        Assert.Same(gun, Coroutines.gun);
        Assert.True(w.GameCanvas.IsLive);
        Assert.False(w.MenuCanvas.ActiveSelf);
        Assert.Equal("FadeOut", fadeGame.CurrentClip?.Name);
        Assert.Equal(0, Coin.coinCount);
        Assert.Equal(5, w.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Equal(3, MainMenu.escape);
        // The gun started with the ammo gauge already there.
        Assert.Equal(gun.GetComponent<Gun>()!.fullAmmo.ToString(System.Globalization.CultureInfo.InvariantCulture),
            w.Path("Game Canvas/Ammo").GetComponent<Quorvane.Engine.UI.Text>()!.Value);
        Assert.Empty(w.Problems);
    }

    /// <summary>Starts a run from the screen; gives the gun and the screen's two fades.</summary>
    private static (Node Gun, Animator FadeMenu, Animator FadeGame) Press(World w, Screen screen, MainMenu menu)
    {
        switch (screen)
        {
            case Screen.MainMenu:
                menu.Play();
                return (TheRunGun(w), menu.fadeMenu!, menu.fadeGame!);
            case Screen.ChallengeScreen:
                MenuStart.Tap(w, w.Path("MenuCanvas/Buttons/Challenges"));
                // This wait comes before Play, so it takes nothing from the 0.2 and 0.1 seconds
                // the test measures.
                w.Seconds(0.4);
                var challenges = w.Path("MenuCanvas/ChallengeScreen").GetComponent<ChallengeMenu>()!;
                GameState.SetChallenge(0, ChallengeTable.Coins);
                challenges.Play();
                return (TheRunGun(w), challenges.fadeMenu!, challenges.fadeGame!);
            case Screen.GunsMenu:
                // Built by hand on the main menu's fades and canvases, so its Play acts on the
                // same nodes the test watches. Its gun is set before Play and returned directly;
                // the other two cases find theirs by tag afterwards.
                var node = new Node("Guns Menu");
                node.SetParent(w.MenuCanvas);
                var gunsMenu = node.AddComponent<GunsMenu>();
                gunsMenu.fadeMenu = menu.fadeMenu;
                gunsMenu.fadeGame = menu.fadeGame;
                gunsMenu.menuCanvas = menu.menuCanvas;
                gunsMenu.gameCanvas = menu.gameCanvas;
                gunsMenu.Gun = w.Scene.Instantiate(Data.gunsGame[0]);
                gunsMenu.Play();
                return (gunsMenu.Gun, gunsMenu.fadeMenu!, gunsMenu.fadeGame!);
            default:
                throw new ArgumentOutOfRangeException(nameof(screen));
        }
    }

    /// <summary>
    /// Fails on two live guns as well as on none, so a press that makes a second gun is caught
    /// here.
    /// </summary>
    private static Node TheRunGun(World w) => Assert.Single(w.Scene.Roots, r => r.Tag == "Gun" && !r.IsDestroyed);
}
