/*
 * Drives the main menu, a run and the settings with simulated presses and passing time, then reads
 * nodes, components, stored values and static state. LaterStart builds a world past the name
 * entry, and InRun goes on from there into a moving run. MainMenu.escape ties the back key tests
 * together: 1 on the main menu, 2 with the settings open, 3 in a run, and 0 while the key is
 * blocked, as it is during a pause. Because that value and the current gun are static, the session
 * is reset before each test, and the shared collection keeps these tests from running in parallel
 * with others in it.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Menus;

/// <summary>The back key, the pause menu and the settings, played through the shipped scene headless.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PauseExitSettingsTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so this runs before all of
    /// them. Without it, static values such as MainMenu.escape would carry over from the test
    /// before.
    /// </summary>
    public PauseExitSettingsTests()
    {
        GameState.ResetSession();
    }

    // ---- the back key on the main menu ----

    [Fact]
    public void On_the_main_menu_a_back_press_shows_the_prompt_and_a_second_within_three_seconds_quits()
    {
        var w = LaterStart();
        Assert.Equal(1, MainMenu.escape);

        w.Driver.PressBack();
        w.Frame();
        Assert.True(ExitOf(w).exiting);
        Assert.Equal("ExitFadeIn", Prompt(w).Played());
        Assert.False(w.Loop.QuitRequested);

        // 2.5 seconds is still inside the three-second window, so waiting alone must not quit and
        // the next press counts as the second one.
        w.Seconds(2.5);
        Assert.False(w.Loop.QuitRequested);
        w.Driver.PressBack();
        w.Frame();
        Assert.True(w.Loop.QuitRequested);
    }

    [Fact]
    public void Three_seconds_after_the_first_press_the_prompt_fades_and_the_next_press_shows_it_again()
    {
        var w = LaterStart();
        w.Driver.PressBack();
        w.Frame();
        w.Seconds(0.5);
        Assert.True(PromptLabel(w).Color.A > 200, "the prompt did not show");

        // Together with the 0.5 seconds above this makes 3.1, just past the window. The fade out
        // has only begun by then, so the label gets another half second before its alpha must be
        // 0.
        w.Seconds(2.6);
        Assert.False(ExitOf(w).exiting);
        Assert.Equal("ExitFadeOut", Prompt(w).Played());
        w.Seconds(0.5);
        Assert.Equal(0, PromptLabel(w).Color.A);

        w.Driver.PressBack();
        w.Frame();
        // The window has run out, so this press counts as a first one and shows the prompt instead
        // of quitting.
        Assert.False(w.Loop.QuitRequested);
        Assert.True(ExitOf(w).exiting);
        Assert.Equal("ExitFadeIn", Prompt(w).Played());
        Assert.Empty(w.Problems);
    }

    [Theory]
    [InlineData(Press.Pause)]
    [InlineData(Press.FocusLoss)]
    public void On_the_main_menu_the_pause_key_and_a_focus_loss_do_nothing(Press press)
    {
        var w = LaterStart();

        Do(w, press);
        w.Seconds(0.2);

        Assert.Equal(1, MainMenu.escape);
        Assert.False(ExitOf(w).exiting);
        Assert.Null(Prompt(w).Played());
        Assert.False(PauseMenuNode(w).ActiveSelf);
    }

    [Fact]
    public void With_the_back_key_blocked_a_press_does_nothing()
    {
        var w = LaterStart();
        GameState.SetBackKeyMode(0);

        // Two presses, because a single one would not quit even with the key free.
        w.Driver.PressBack();
        w.Driver.PressBack();
        w.Frames(2);

        Assert.Equal(0, MainMenu.escape);
        Assert.False(ExitOf(w).exiting);
        Assert.False(w.Loop.QuitRequested);
    }

    // ---- the back key with a submenu open ----

    [Fact]
    public void With_a_submenu_open_a_back_press_switches_off_every_submenu_and_leaves_the_menu_itself()
    {
        var w = LaterStart();
        Tap(w, Menu(w, "Buttons/Settings"));
        Assert.Equal(2, MainMenu.escape);
        Assert.True(Menu(w, "SettingsScreen").IsLive);
        // Submenus that were not open go off too.
        Menu(w, "NameEntry").SetActive(true);
        Menu(w, "LeaderboardScreen").SetActive(true);
        w.Seconds(0.4);

        w.Driver.PressBack();
        w.Frame();

        var canvas = w.MenuCanvas;
        // Guards the check below, since Assert.All passes on an empty range. With five children,
        // for example, Range(2, 3) covers indexes 2, 3 and 4.
        Assert.True(canvas.ChildCount > 4);
        // Children 0 and 1 are the menu itself and must stay on; the submenus start at index 2.
        Assert.All(Enumerable.Range(2, canvas.ChildCount - 2), i => Assert.False(canvas.GetChild(i).ActiveSelf, $"submenu {canvas.GetChild(i)} is still on"));
        Assert.True(canvas.GetChild(0).IsLive);
        Assert.True(canvas.GetChild(1).IsLive);
        Assert.Equal(1, MainMenu.escape);
        Assert.Equal("MainMenuButtonFlyIn", canvas.GetComponent<Animator>().Played());
        Assert.Equal("FadeOut", Menu(w, "Buttons/Fade").GetComponent<Animator>().Played());

        // The menu is back: the next press is a first press on the main menu.
        w.Seconds(0.5);
        // The hit test shows that nothing, neither a submenu nor the fade, still lies over the
        // play button and takes its presses.
        Assert.Same(Menu(w, "Buttons/Play"), HitTest(w, w.ScreenCentre(Menu(w, "Buttons/Play"))));
        w.Driver.PressBack();
        w.Frame();
        Assert.True(ExitOf(w).exiting);
        Assert.False(w.Loop.QuitRequested);
    }

    // ---- pausing a run ----

    [Theory]
    [InlineData(Press.Back)]
    [InlineData(Press.Pause)]
    [InlineData(Press.FocusLoss)]
    [InlineData(Press.PauseButton)]
    public void In_a_run_a_press_freezes_the_gun_stops_the_follow_shows_the_pause_menu_and_blocks_the_back_key(Press press)
    {
        var w = InRun();
        var body = Body(w);
        // Read before the press, so that a shot set off by tapping the pause button would show as
        // a lower count.
        var ammo = Gun.ammo;

        Do(w, press);
        w.Frame();

        Assert.False(body.Simulated);
        Assert.False(Gun.gunLeft!.Simulated);
        Assert.False(Coroutines.gun!.GetComponent<Gun>()!.Enabled);
        Assert.False(w.Camera.GetComponent<CameraMovement>()!.Enabled);
        Assert.True(PauseMenuNode(w).IsLive);
        Assert.Same(Coroutines.gun, PauseMenuOf(w).gun);
        Assert.Equal("FadeIn", w.Path("Game Canvas/Pause Dim").GetComponent<Animator>().Played());
        Assert.Equal(0, MainMenu.escape);
        // The pause button's press did not reach the touch area below it.
        Assert.Equal(ammo, Gun.ammo);

        // Taken once the freeze is in place; after a further second both the gun and the camera
        // must be exactly where they were.
        var at = body.Position;
        var view = w.Camera.Position;
        w.Seconds(1);
        Assert.Equal(at, body.Position);
        Assert.Equal(view, w.Camera.Position);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void While_paused_further_back_presses_and_focus_losses_change_nothing()
    {
        var w = InRun();
        w.Driver.PressBack();
        w.Frame();

        // The escape mode is 0 from the first press on, so none of the following inputs may close
        // the pause menu, raise the exit prompt or quit.
        w.Driver.PressBack();
        w.Frame();
        w.Driver.LoseFocus();
        w.Driver.PressPause();
        w.Frame();
        w.Driver.PressBack();
        w.Seconds(1);

        Assert.True(PauseMenuNode(w).IsLive);
        Assert.False(Body(w).Simulated);
        Assert.Equal(0, MainMenu.escape);
        Assert.False(w.Loop.QuitRequested);
        Assert.False(ExitOf(w).exiting);
    }

    [Fact]
    public void The_pause_button_takes_its_own_press_above_the_touch_area_and_is_covered_by_the_pause_menu()
    {
        var w = InRun();
        var button = w.Path("Game Canvas/Pause Button");

        // First proves that the button is the topmost node at its own centre during a run, so that
        // the same point can be tested again once the menu covers it.
        Assert.Same(button, HitTest(w, w.ScreenCentre(button)));
        Tap(w, button);
        Assert.False(FingerInput.isTouching);
        Assert.True(PauseMenuNode(w).IsLive);
        Assert.True(IsUnder(HitTest(w, w.ScreenCentre(button)), PauseMenuNode(w)), "the pause button can still be pressed while paused");
        // A point away from the pause button: the menu has to take presses there too, or they
        // would go on to the run behind it.
        Assert.True(IsUnder(HitTest(w, new Vector2(540, 1500)), PauseMenuNode(w)), "the touch area takes presses while paused");
    }

    // ---- resuming and leaving ----

    [Fact]
    public void Resume_hands_the_run_back_at_once_and_frees_the_gun_one_second_later()
    {
        var w = InRun();
        w.Driver.PressBack();
        w.Frame();
        w.Seconds(0.5);

        Tap(w, w.Path("Game Canvas/Pause Menu/Panel/Resume"));

        Assert.False(PauseMenuNode(w).ActiveSelf);
        Assert.True(w.Camera.GetComponent<CameraMovement>()!.Enabled);
        Assert.Equal("FadeOut", w.Path("Game Canvas/Pause Dim").GetComponent<Animator>().Played());
        // The back key works again with the press itself, although the gun stays frozen for the
        // rest of the wait.
        Assert.Equal(3, MainMenu.escape);
        // 0.8 seconds falls short of the one-second wait and the next 0.3 brings the total to 1.1,
        // so the release is pinned between the two.
        w.Seconds(0.8);
        Assert.False(Body(w).Simulated);
        Assert.False(Coroutines.gun!.GetComponent<Gun>()!.Enabled);

        w.Seconds(0.3);
        Assert.True(Body(w).Simulated);
        Assert.True(Gun.gunLeft!.Simulated);
        Assert.True(Coroutines.gun!.GetComponent<Gun>()!.Enabled);
        Assert.Empty(w.Problems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_resume_a_tap_or_the_fire_key_frees_the_gun_at_once(bool tap)
    {
        var w = InRun();
        w.Driver.PressBack();
        w.Frame();
        Tap(w, w.Path("Game Canvas/Pause Menu/Panel/Resume"));
        // Only 0.2 of the one second has passed, so if the gun comes free below, the input did it
        // and not the timer.
        w.Seconds(0.2);
        Assert.False(Body(w).Simulated);

        if (tap) w.Driver.TapPointer(new Vector2(540, 1200));
        else w.Driver.TapFire();
        w.Frame();

        Assert.True(Body(w).Simulated);
        Assert.True(Coroutines.gun!.GetComponent<Gun>()!.Enabled);
    }

    [Fact]
    public void Resume_itself_leaves_the_back_key_blocked_only_the_button_hands_it_back()
    {
        var w = InRun();
        w.Driver.PressBack();
        w.Frame();

        // Called directly, not through the button. The menu closes but the mode stays 0, so
        // whoever calls Resume from elsewhere must set the back key mode as well.
        PauseMenuOf(w).Resume();

        Assert.Equal(0, MainMenu.escape);
        Assert.False(PauseMenuNode(w).ActiveSelf);
    }

    [Fact]
    public void A_pause_during_the_wait_after_resume_keeps_the_gun_frozen()
    {
        var w = InRun();
        w.Driver.PressBack();
        w.Frame();
        Tap(w, w.Path("Game Canvas/Pause Menu/Panel/Resume"));
        // Stops halfway through the one-second wait, while the release of the gun is still
        // pending.
        w.Seconds(0.5);

        w.Driver.LoseFocus();
        w.Frame();
        // By now 2 seconds have passed since the resume. A release left over from it would have
        // fired and freed the gun behind the new pause menu.
        w.Seconds(1.5);

        Assert.True(PauseMenuNode(w).IsLive);
        Assert.False(Body(w).Simulated);
        Assert.False(Coroutines.gun!.GetComponent<Gun>()!.Enabled);
        Assert.Equal(0, MainMenu.escape);
    }

    [Fact]
    public void Menu_fades_the_screen_and_reloads_the_scene_half_a_second_later_on_the_main_menu()
    {
        var w = InRun();
        w.Driver.PressBack();
        w.Frame();

        Tap(w, w.Path("Game Canvas/Pause Menu/Panel/Menu"));
        Assert.Equal("FadeIn", w.Path("Fade Canvas/Fade").GetComponent<Animator>().Played());
        // At 0.4 seconds the reload must not have happened yet; the single entry is the load that
        // opened the world.
        w.Seconds(0.4);
        Assert.Single(w.LoadedScenes);

        // 0.6 seconds in total, just past the half second, so the list now holds the opening load
        // and the reload.
        w.Seconds(0.2);
        Assert.Equal([World.SceneName, World.SceneName], w.LoadedScenes);
        w.Frames(2);
        Assert.True(w.MenuCanvas.IsLive);
        Assert.False(w.GameCanvas.ActiveSelf);
        Assert.Equal(1, MainMenu.escape);
        Assert.Empty(w.Problems);
    }

    // ---- settings ----

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    [InlineData(-1, 1f)]
    public void The_stored_volume_sets_the_master_volume_and_the_sound_face_at_scene_load(int? stored, float volume)
    {
        // Null leaves the key out of the store. Only a stored 1 mutes; a missing key, 0, 2 and -1
        // all give full volume.
        var w = LaterStart(store => { if (stored is { } v) store.SetInt(StoredKeys.Volume, v); });

        Assert.Equal(volume, w.Audio.MasterVolume);
        // Both faces are checked, so that one left on beside the other fails.
        Assert.Equal(volume == 1f, Menu(w, "SettingsScreen/Panel/Sound/On").ActiveSelf);
        Assert.Equal(volume == 0f, Menu(w, "SettingsScreen/Panel/Sound/Off").ActiveSelf);
    }

    /// <summary>
    /// The stored number is the reverse of the flag: 1 turns vibration off and gives flag 0, while
    /// a missing key, 0 and 3 give flag 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    public void The_stored_vibration_sets_the_vibration_flag_and_its_face_at_scene_load(int? stored, int vibration)
    {
        var w = LaterStart(store => { if (stored is { } v) store.SetInt(StoredKeys.Vibration, v); });

        Assert.Equal(vibration, SettingsMenu.vibration);
        Assert.Equal(vibration == 1, Menu(w, "SettingsScreen/Panel/Vibration/On").ActiveSelf);
        Assert.Equal(vibration == 0, Menu(w, "SettingsScreen/Panel/Vibration/Off").ActiveSelf);
    }

    [Fact]
    public void The_settings_apply_on_the_very_first_start_too()
    {
        // Built without LaterStart, so no name or start flag is stored and the scene opens on the
        // name entry. The settings must take effect even though the player has not reached the
        // menu.
        var w = new World();
        w.Frames(2);

        Assert.True(Menu(w, "NameEntry").IsLive);
        Assert.Equal(1, SettingsMenu.vibration);
        Assert.Equal(1f, w.Audio.MasterVolume);
    }

    [Fact]
    public void The_sound_toggle_mutes_and_stores_1_then_restores_full_volume_and_stores_0_switching_its_face_each_time()
    {
        var w = LaterStart();
        Tap(w, Menu(w, "Buttons/Settings"));
        w.Seconds(0.4);
        var toggle = Menu(w, "SettingsScreen/Panel/Sound");

        Tap(w, toggle);
        Assert.Equal(0f, w.Audio.MasterVolume);
        Assert.Equal(1, w.Store.GetInt(StoredKeys.Volume));
        Assert.Equal((false, true), (toggle.Find("On")!.ActiveSelf, toggle.Find("Off")!.ActiveSelf));

        w.Seconds(0.3);
        Tap(w, toggle);
        Assert.Equal(1f, w.Audio.MasterVolume);
        Assert.Equal(0, w.Store.GetInt(StoredKeys.Volume));
        // Proves that the 0 was written and that unmuting does not simply remove the key.
        Assert.True(w.Store.HasKey(StoredKeys.Volume));
        Assert.Equal((true, false), (toggle.Find("On")!.ActiveSelf, toggle.Find("Off")!.ActiveSelf));
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void Muting_and_unmuting_keep_the_chosen_loudness()
    {
        var w = LaterStart();
        Settings(w).SetVolume(0.4f);
        Assert.Equal(0.4f, w.Audio.MasterVolume);

        Settings(w).Sounds();
        Assert.Equal(0f, w.Audio.MasterVolume);
        Assert.Equal(1, w.Store.GetInt(StoredKeys.Volume));
        // A volume set while muted is remembered but not heard: the master volume stays 0 here,
        // and the next toggle brings back 0.7 rather than the earlier 0.4.
        Settings(w).SetVolume(0.7f);
        Assert.Equal(0f, w.Audio.MasterVolume);

        Settings(w).Sounds();
        Assert.Equal(0.7f, w.Audio.MasterVolume);
        Assert.Equal(0, w.Store.GetInt(StoredKeys.Volume));
    }

    [Fact]
    public void The_vibration_toggle_switches_the_flag_and_the_stored_value_both_ways_and_the_gun_follows_it()
    {
        var w = LaterStart();
        Tap(w, Menu(w, "Buttons/Settings"));
        w.Seconds(0.4);
        var toggle = Menu(w, "SettingsScreen/Panel/Vibration");

        Tap(w, toggle);
        // Flag and stored value move in opposite directions: off is flag 0 with 1 stored, on is
        // flag 1 with 0 stored.
        Assert.Equal(0, SettingsMenu.vibration);
        Assert.Equal(1, w.Store.GetInt(StoredKeys.Vibration));
        Assert.Equal((false, true), (toggle.Find("On")!.ActiveSelf, toggle.Find("Off")!.ActiveSelf));

        w.Seconds(0.3);
        Tap(w, toggle);
        Assert.Equal(1, SettingsMenu.vibration);
        Assert.Equal(0, w.Store.GetInt(StoredKeys.Vibration));
        Assert.Equal((true, false), (toggle.Find("On")!.ActiveSelf, toggle.Find("Off")!.ActiveSelf));
    }

    [Fact]
    public void The_settings_survive_a_reload_through_the_store()
    {
        var w = LaterStart();
        // Both start switched on, so one call each turns them off and stores a 1 for each.
        Settings(w).Sounds();
        Settings(w).Vibrations();

        w.Loop.LoadScene(World.SceneName);
        w.Frames(2);

        Assert.Equal(0f, w.Audio.MasterVolume);
        Assert.Equal(0, SettingsMenu.vibration);
        // The vibration flag is static and could outlive a reload by itself. The faces belong to
        // the newly loaded scene, so they must have been set again during the load.
        Assert.True(Menu(w, "SettingsScreen/Panel/Sound/Off").ActiveSelf);
        Assert.True(Menu(w, "SettingsScreen/Panel/Vibration/Off").ActiveSelf);
    }

    [Fact]
    public void The_reset_asks_first_and_keeping_the_progress_deletes_nothing()
    {
        var w = LaterStart(Progress);
        Tap(w, Menu(w, "Buttons/Settings"));
        w.Seconds(0.4);

        Tap(w, Menu(w, "SettingsScreen/Panel/Reset"));
        w.Seconds(0.3);
        Assert.True(Menu(w, "SettingsScreen/Confirm").IsLive);
        // The question has to cover the toggles, so the node hit at the sound toggle's centre must
        // belong to it.
        Assert.True(IsUnder(HitTest(w, w.ScreenCentre(Menu(w, "SettingsScreen/Panel/Sound"))), Menu(w, "SettingsScreen/Confirm")), "the toggles take presses under the question");
        Assert.Equal(500, w.Store.GetInt(StoredKeys.Coins));

        Tap(w, Menu(w, "SettingsScreen/Confirm/Panel/No"));
        Assert.False(Menu(w, "SettingsScreen/Confirm").ActiveSelf);
        Assert.Equal(500, w.Store.GetInt(StoredKeys.Coins));
        // Still just the opening load: answering no does not reload the scene.
        Assert.Single(w.LoadedScenes);

        // Closing and opening again shows the toggles, never a question left over.
        Tap(w, Menu(w, "SettingsScreen/Panel/Reset"));
        // Leaves the settings with the question still open, the one case in which it could
        // reappear on the next visit.
        w.Driver.PressBack();
        w.Seconds(0.5);
        Tap(w, Menu(w, "Buttons/Settings"));
        Assert.False(Menu(w, "SettingsScreen/Confirm").ActiveSelf);
    }

    [Fact]
    public void Confirming_the_reset_deletes_every_stored_value_and_the_reload_opens_on_the_name_entry()
    {
        // A fresh start may write values of its own, so the store need not be empty after a reset.
        // The count from an untouched store is what the reset one is compared with.
        var fresh = new World(store: new MemoryPreferenceStore());
        fresh.Frames(2);
        var writtenByAFreshStart = ((MemoryPreferenceStore)fresh.Store).Count;
        // The fresh world has already changed the static state, so it is reset again before the
        // second world is built.
        GameState.ResetSession();

        // Kept in a local so that the same store can be inspected after the reset and the reload.
        var store = new MemoryPreferenceStore();
        var w = LaterStart(Progress, store);
        Tap(w, Menu(w, "Buttons/Settings"));
        w.Seconds(0.4);
        Tap(w, Menu(w, "SettingsScreen/Panel/Reset"));
        w.Seconds(0.3);

        Tap(w, Menu(w, "SettingsScreen/Confirm/Panel/Yes"));
        w.Frames(2);

        Assert.Equal(2, w.LoadedScenes.Count);
        Assert.All(
            [StoredKeys.Coins, StoredKeys.HighScore, StoredKeys.GunBought(1), StoredKeys.Username, StoredKeys.Volume, StoredKeys.Vibration, StoredKeys.GamesPlayed, StoredKeys.Challenge(0, 3)],
            key => Assert.False(store.HasKey(key), $"{key} survived the reset"));
        Assert.Equal(writtenByAFreshStart, store.Count);
        Assert.True(Menu(w, "NameEntry").IsLive);
        // The name entry blocks the back key, unlike the main menu, where the mode would be 1.
        Assert.Equal(0, MainMenu.escape);
        // Progress had stored both settings as off, so full volume and vibration show that the
        // defaults are back in force and not just that the keys are gone.
        Assert.Equal(1f, w.Audio.MasterVolume);
        Assert.Equal(1, SettingsMenu.vibration);
        Assert.Empty(w.Problems);
    }

    // ---- support ----

    public enum Press
    {
        Back,
        Pause,
        FocusLoss,
        PauseButton,
    }

    /// <summary>
    /// Handed to LaterStart as its prepare step. Volume and vibration are stored as 1, their off
    /// value, so that a reset which missed them would show after the reload.
    /// </summary>
    private static void Progress(IPreferenceStore store)
    {
        store.SetInt(StoredKeys.Coins, 500);
        store.SetInt(StoredKeys.HighScore, 321);
        store.SetInt(StoredKeys.GunBought(1), 1);
        store.SetString(StoredKeys.Username, "Ann");
        store.SetInt(StoredKeys.Volume, 1);
        store.SetInt(StoredKeys.Vibration, 1);
        store.SetInt(StoredKeys.GamesPlayed, 7);
        store.SetInt(StoredKeys.Challenge(0, 3), 1);
    }

    /// <summary>The shipped scene on a later start (the name entry already done), two frames in.</summary>
    private static World LaterStart(Action<IPreferenceStore>? prepare = null, IPreferenceStore? store = null)
    {
        store ??= new MemoryPreferenceStore();
        // These two values take the scene past the name entry to the main menu.
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        // Runs after the values above, so a test can overwrite them, and before the world is
        // built, because the settings are read from the store at scene load.
        prepare?.Invoke(store);
        var w = new World(store: store);
        w.Frames(2);
        return w;
    }

    /// <summary>A run started with the menu's play button, a little under way.</summary>
    private static World InRun()
    {
        var w = LaterStart();
        Tap(w, Menu(w, "Buttons/Play"));
        w.Seconds(0.5);
        Assert.True(w.GameCanvas.IsLive, "Play did not start a run");
        Assert.Equal(3, MainMenu.escape);
        w.Seconds(0.3);
        // The gun must be moving before a test pauses it, or a later check that it is frozen would
        // prove nothing.
        Assert.True(Body(w).Simulated);
        return w;
    }

    /// <summary>
    /// Only sends the input and steps no frame; the caller has to let time pass before checking the
    /// result. Tap, by contrast, runs a frame itself.
    /// </summary>
    private static void Do(World w, Press press)
    {
        switch (press)
        {
            case Press.Back: w.Driver.PressBack(); break;
            case Press.Pause: w.Driver.PressPause(); break;
            case Press.FocusLoss: w.Driver.LoseFocus(); break;
            case Press.PauseButton: w.Driver.TapPointer(w.ScreenCentre(w.Path("Game Canvas/Pause Button"))); break;
        }
    }

    /// <summary>
    /// The body sits on the first child of the current gun, which is held in a static field, so
    /// this works only once a run has a gun.
    /// </summary>
    private static Rigidbody2D Body(World w) => Coroutines.gun!.GetChild(0).GetComponent<Rigidbody2D>()!;

    private static Exit ExitOf(World w) => w.Path("Exit").GetComponent<Exit>()!;

    private static Animator Prompt(World w) => w.Path("Exit/Prompt").GetComponent<Animator>()!;

    private static Text PromptLabel(World w) => w.Path("Exit/Prompt/Label").GetComponent<Text>()!;

    private static Node PauseMenuNode(World w) => w.Path("Game Canvas/Pause Menu");

    private static PauseMenu PauseMenuOf(World w) => PauseMenuNode(w).GetComponent<PauseMenu>()!;

    /// <summary>
    /// The component sits on the menu's settings button, not on the settings screen, so tests can
    /// call it without opening the screen.
    /// </summary>
    private static SettingsMenu Settings(World w) => Menu(w, "Buttons/Settings").GetComponent<SettingsMenu>()!;

    /// <summary>
    /// Also finds nodes that are switched off, which the ActiveSelf checks rely on. An unknown path
    /// throws with its name instead of passing a null on.
    /// </summary>
    private static Node Menu(World w, string path) => w.MenuCanvas.Find(path) ?? throw new InvalidOperationException($"the menu has no {path}");

    /// <summary>
    /// Gives the node that would take a press at this screen point.
    /// </summary>
    private static Node? HitTest(World w, Vector2 at) => w.Scene.FindSystem<UiSystem>()!.HitTest(at);

    private static void Tap(World w, Node node)
    {
        // The tap goes to a screen position and not to the node, so with the node off it would
        // land on whatever else is there and mislead the test.
        Assert.True(node.IsLive, $"{node} is not on");
        w.Driver.TapPointer(w.ScreenCentre(node));
        w.Frame();
    }

    /// <summary>
    /// Climbs the parents from the node itself, so a node counts as under itself. A null node, from
    /// a hit test that found nothing, gives false.
    /// </summary>
    private static bool IsUnder(Node? node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }
}
