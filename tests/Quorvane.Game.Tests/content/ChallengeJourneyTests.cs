/*
 * Plays a challenge from the menu to the reloaded scene by pointer taps, the fire key and the back
 * key, with a fixed seed. The first test picks the points challenge, climbs until a star is
 * earned, dies, continues and finds the star in the list again; the second presses back during and
 * after the start of a run. Both walk the widgets by child index, so reordering the challenge
 * screen's children breaks them. Statics, stored values and the visible text are checked against
 * each other at each stage.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;

namespace Quorvane.Game.Tests.Content;

/// <summary>A challenge played through the real scene and its widgets only: pointer taps and the fire key.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChallengeJourneyTests : IDisposable
{
    /// <summary>
    /// The climb relies on chance in the level, so the seed is fixed to keep a run that gets past
    /// the first goal.
    /// </summary>
    private const int Seed = 3;

    /// <summary>
    /// A challenge sets statics that outlive the scene, so they are reset even when a test stops
    /// halfway through a run.
    /// </summary>
    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    /// <summary>
    /// Taps at the node's place on the screen, then runs one frame so the game can take the tap in.
    /// </summary>
    private static void Tap(World w, Node node)
    {
        w.Driver.TapPointer(w.ScreenCentre(node));
        w.Frame();
    }

    /// <summary>
    /// Counts gold stars among children 1 to 3. It serves the run's window and the list's items
    /// alike, as both keep their stars at those places.
    /// </summary>
    private static int LitStars(Node window) =>
        Enumerable.Range(1, 3).Count(i => window.GetChild(i).GetComponent<Image>()!.Color == new Quorvane.Engine.Rendering.Color(255, 215, 0, 255));

    [Fact]
    public void Picking_the_points_challenge_of_the_first_gun_and_climbing_past_25_earns_a_star_that_shows_in_the_run_and_the_reload_ends_the_challenge()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        var w = new World(seed: Seed, store: store);
        w.Frames(2);
        var window = w.Path("Game Canvas/Challenge Window");
        // The static must refer to this scene's own window; the same check after the reload
        // catches a reference left over from the old scene.
        Assert.Same(window, MainMenu.challengeGame);

        // The main menu's button opens the list; the first gun's first challenge opens its window.
        Tap(w, w.Path("MenuCanvas/Buttons/Challenges"));
        w.Seconds(0.4);
        var screen = w.Path("MenuCanvas/ChallengeScreen");
        Assert.True(screen.IsLive);
        var item = screen.Find("Board/Panel/List/Viewport/Content")!.GetChild(0).GetChild(1).GetChild(0).GetChild(0);
        Tap(w, item);
        w.Seconds(0.4);
        var details = screen.Find("Popup/Window")!;
        Assert.True(details.IsLive);
        Assert.Equal("Gain 25/50/100 points", details.GetChild(3).GetComponent<Text>()!.Value);

        // Play: the run starts with the first gun, low in the view, with only the points challenge on.
        Tap(w, details.GetChild(4));
        w.Seconds(0.3);
        Assert.True(w.GameCanvas.IsLive, "Play did not start a run");
        Assert.False(w.MenuCanvas.ActiveSelf);
        // Only flag 0, the points challenge, may be on; the other five stay off.
        Assert.Equal([true, false, false, false, false, false], ChallengeMenu.challengeActive);
        Assert.True(ChallengeMenu.challengeMode);
        Assert.Equal(1, w.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Equal(3, MainMenu.escape);
        var gun = Coroutines.gun!;
        Assert.StartsWith("Gun0", gun.Name, StringComparison.Ordinal);
        Assert.InRange(gun.GetChild(0).Position.Y, -4.5f, -3f);
        var progress = w.Path("Game Canvas/Challenge Progress").GetComponent<Text>()!;
        Assert.Equal("CHALLENGE 1: 0/25", progress.Value);

        // An attentive player climbs until the score passes 25.
        for (var frame = 0; frame < 60 * 120 && w.CurrentScore < 26 && !w.RunOver; frame++)
        {
            // The rotation runs from 0 to 360, so a lean the other way reads as a large number:
            // 340 becomes -20 and fires, while 300 becomes -60 and holds.
            var z = gun.GetChild(0).Rotation;
            w.Driver.HoldFire(Gun.ammo > 0 && MathF.Abs(z > 180 ? z - 360 : z) <= 25f);
            w.Frame();
        }
        w.Driver.HoldFire(false);
        Assert.True(w.CurrentScore >= 26, $"the seeded run ended at {w.CurrentScore} points");
        // Past the first goal, the run shows the way to the second.
        w.Frame();
        // The goal shown moves on to 50 after 25 is passed. The current score is used since the
        // gun may have climbed beyond 26.
        Assert.Equal($"CHALLENGE 1: {w.CurrentScore}/50", progress.Value);
        // One star is stored under gun 0 and challenge 0 while the run is still going, before any
        // death or reload.
        Assert.Equal(1, w.Store.GetInt(StoredKeys.Challenge(0, 0)));
        Assert.True(window.IsLive, "the challenge-game window is not up");
        w.Seconds(0.15);
        Assert.Equal("Gain 25/50/100 points", window.GetChild(0).GetComponent<Text>()!.Value);
        Assert.Equal(1, LitStars(window));

        // The gun falls, the run ends and Continue reloads the scene, which ends the challenge.
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 60), "the run did not end");
        // Leaves time for the death screen to come up before its Continue button is tapped.
        w.Seconds(1.5);
        Tap(w, w.Path("Game Canvas/Death Screen/Panel/Continue"));
        w.Seconds(1.0);
        // The first load and the one that Continue asked for.
        Assert.Equal(2, w.LoadedScenes.Count);
        Assert.True(w.MenuCanvas.IsLive, "Continue did not bring the menu back");
        Assert.False(ChallengeMenu.challengeMode);
        Assert.Equal(new bool[6], ChallengeMenu.challengeActive);
        Assert.Same(w.Path("Game Canvas/Challenge Window"), MainMenu.challengeGame);
        // A free run shows no challenge progress.
        Assert.Equal("", w.Path("Game Canvas/Challenge Progress").GetComponent<Text>()!.Value);
        // The reload ends the challenge mode, yet the stored star must remain.
        Assert.Equal(1, w.Store.GetInt(StoredKeys.Challenge(0, 0)));
        Assert.Empty(w.Problems);

        // The list shows the star the run earned.
        Tap(w, w.Path("MenuCanvas/Buttons/Challenges"));
        w.Seconds(0.4);
        var again = w.Path("MenuCanvas/ChallengeScreen/Board/Panel/List/Viewport/Content").GetChild(0).GetChild(1).GetChild(0).GetChild(0);
        Assert.Equal(1, LitStars(again));
    }

    [Fact]
    public void The_back_key_is_ignored_while_a_challenge_run_starts_and_pauses_the_run_once_it_shows()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        var w = new World(seed: Seed, store: store);
        w.Frames(2);
        Tap(w, w.Path("MenuCanvas/Buttons/Challenges"));
        w.Seconds(0.4);
        var screen = w.Path("MenuCanvas/ChallengeScreen");
        // The last index is 1 here, which picks the same gun's second challenge, the one for
        // shots.
        Tap(w, screen.Find("Board/Panel/List/Viewport/Content")!.GetChild(0).GetChild(1).GetChild(0).GetChild(1));
        w.Seconds(0.4);

        Tap(w, screen.Find("Popup/Window")!.GetChild(4));
        // Pressed right after Play, before the run shows, so the key arrives while the challenge
        // screen is still active.
        w.Driver.PressBack();
        w.Frame();
        Assert.True(screen.ActiveSelf, "the back key closed the challenge screen while the run was starting");
        w.Seconds(0.3);
        Assert.True(w.GameCanvas.IsLive, "the run did not start");
        Assert.True(ChallengeMenu.challengeActive[ChallengeTable.Shots]);

        // The same key now meets a running game and has to open the pause menu.
        w.Driver.PressBack();
        w.Frame();
        Assert.True(w.Path("Game Canvas/Pause Menu").IsLive, "the back key did not pause the challenge run");
        Assert.Empty(w.Problems);
    }
}
