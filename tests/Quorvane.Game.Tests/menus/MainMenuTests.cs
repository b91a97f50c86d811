/*
 * Checks the main menu from scene creation to the start of a run: first and later starts, the back
 * key mode, buying a gun and playing with it. CodeMenu.Load builds the scene after the store has
 * been filled, since the menu reads its saved values on creation. The same Play button buys a gun
 * that is for sale and starts a run with an owned one, so tests press it repeatedly and compare
 * the wallet, the store and the scene's gun clones. Much of the outcome sits in static members,
 * which are reset before each test.
 */
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class MainMenuTests
{
    /// <summary>
    /// Runs before each test, as xUnit makes a new instance every time; the back key mode, name and
    /// chosen gun are static.
    /// </summary>
    public MainMenuTests() => GameState.ResetSession();

    /// <summary>
    /// The flag counts only when it is exactly 1, so 2 and -1 are first starts as well. Even with
    /// the flag set, the name must be usable: absent, empty, blank, containing "|" or 26 letters
    /// long all lead back to the name entry.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "Stored")]
    [InlineData(true, 2, "Stored")]
    [InlineData(true, -1, "Stored")]
    [InlineData(false, 0, "Stored")]
    // A save of an older version that stored the flag before a name was confirmed, or took any text.
    [InlineData(true, 1, null)]
    [InlineData(true, 1, "")]
    [InlineData(true, 1, "   ")]
    [InlineData(true, 1, "Ann|42")]
    [InlineData(true, 1, "abcdefghijklmnopqrstuvwxyz")]
    public void A_save_without_the_first_start_flag_or_without_a_name_is_a_first_start_with_the_name_entry(bool present, int value, string? name)
    {
        // Leftovers of an earlier scene are planted here, so the 0 and the null expected below
        // must come from creation itself.
        GameState.SetBackKeyMode(3);
        GameState.SetName("Earlier");
        var world = CodeMenu.Load([0, 0], store =>
        {
            if (present) store.SetInt(StoredKeys.StartMenu, value);
            if (name is not null) store.SetString(StoredKeys.Username, name);
        }, laterStart: false);
        var s = world.Parts;

        Assert.Equal(0, MainMenu.escape);
        Assert.True(s.StartMenuNode.ActiveSelf);
        // The fade image covers the scene, but no clip may have played: the fade-out waits until
        // there is a name.
        Assert.True(s.Fade.GetComponent<Image>()!.Enabled);
        Assert.Null(s.Fade.GetComponent<Quorvane.Engine.Animation.Animator>().Played());
        Assert.Null(MainMenu.username);
        Assert.Same(s.MenuPlayer, MainMenu.mainMenu);
        // Nothing is marked before a name is confirmed.
        Assert.Equal(present ? value : 0, world.Store.GetInt(StoredKeys.StartMenu));
    }

    [Fact]
    public void A_later_start_loads_the_name_fades_out_and_opens_the_back_key()
    {
        var world = CodeMenu.Load([0, 0], store => store.SetString(StoredKeys.Username, "Ann"));
        var s = world.Parts;

        Assert.Equal(1, MainMenu.escape);
        Assert.Equal("Ann", MainMenu.username);
        Assert.Equal("FadeOut", s.Fade.GetComponent<Quorvane.Engine.Animation.Animator>().Played());
        Assert.False(s.StartMenuNode.ActiveSelf);
        Assert.False(s.Fade.GetComponent<Image>()!.Enabled);
        Assert.Same(s.MenuPlayer, MainMenu.mainMenu);
    }

    /// <summary>
    /// The stored text is cleaned up when read: the leading spaces go, the full-width A (U+FF21)
    /// becomes a plain A and the double space shrinks to one, giving "Ann Lee".
    /// </summary>
    [Fact]
    public void A_later_start_takes_the_stored_name_in_its_normal_form()
    {
        GameState.SetName("Earlier");
        _ = CodeMenu.Load([0, 0], store => store.SetString(StoredKeys.Username, "  \uFF21nn  Lee"));
        Assert.Equal("Ann Lee", MainMenu.username);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Creation_ends_any_challenge_run_and_publishes_the_challenge_window_on_first_and_later_starts(bool laterStart)
    {
        // Every challenge value is set to the opposite of what is expected, including a window
        // node from another scene that must not stay published.
        GameState.SetChallengeMode(true);
        Array.Fill(ChallengeMenu.challengeActive, true);
        GameState.SetChallengeWindow(new Node("An earlier scene's window"));
        Node? window = null;

        _ = CodeMenu.Load([0, 0], laterStart: laterStart, dress: (scene, s) =>
        {
            window = scene.Add(new Node("Challenge Window"));
            window.SetActive(false);
            s.Menu.challengeWindow = window;
        });

        Assert.False(ChallengeMenu.challengeMode);
        // Comparing with a fresh array checks the length of six along with every flag being off.
        Assert.Equal(new bool[6], ChallengeMenu.challengeActive);
        Assert.Same(window, MainMenu.challengeGame);
        // Publishing the window must not open it.
        Assert.False(window!.ActiveSelf);
    }

    [Fact]
    public void The_start_after_a_confirmed_name_is_a_later_start()
    {
        var first = CodeMenu.Load([0, 0], laterStart: false);
        Assert.True(first.Parts.StartMenuNode.ActiveSelf);
        first.Parts.NameEntry.usernameTxt!.Value = "Ann";
        first.Parts.NameEntry.ChooseName();

        // Loads the scene again on the same store, so the name and flag saved by ChooseName decide
        // what kind of start this is.
        first.Loop.LoadSceneNow("Quorvane");

        Assert.False(first.Parts.StartMenuNode.ActiveSelf);
        Assert.Equal(1, MainMenu.escape);
        Assert.Equal("Ann", MainMenu.username);
    }

    /// <summary>
    /// The modes are plain numbers: 0 blocks the back key, 1 and 2 belong to EscapeGame and
    /// EscapeMenu, and 3 to PauseGame. FadeOut ends in the same mode as EscapeGame.
    /// </summary>
    [Theory]
    [InlineData(nameof(MainMenu.BlockEscape), 0)]
    [InlineData(nameof(MainMenu.EscapeGame), 1)]
    [InlineData(nameof(MainMenu.EscapeMenu), 2)]
    [InlineData(nameof(MainMenu.PauseGame), 3)]
    [InlineData(nameof(MainMenu.FadeOut), 1)]
    public void The_handlers_set_the_back_key_mode(string handler, int mode)
    {
        var world = CodeMenu.Load([0, 0]);
        GameState.SetBackKeyMode(2);
        // FadeOut is tried from the blocked mode, the one a first start leaves behind, and has to
        // open the key.
        if (handler == nameof(MainMenu.FadeOut)) GameState.SetBackKeyMode(0);

        // The handler is found by name through reflection, which works only while it is public and
        // takes no parameters.
        typeof(MainMenu).GetMethod(handler)!.Invoke(world.Parts.Menu, null);

        Assert.Equal(mode, MainMenu.escape);
    }

    [Fact]
    public void The_fade_and_fly_handlers_play_their_clips()
    {
        var world = CodeMenu.Load([0, 0]);
        var s = world.Parts;
        var fade = s.Fade.GetComponent<Quorvane.Engine.Animation.Animator>();

        s.Menu.FadeIn();
        Assert.Equal("FadeIn", fade.Played());
        s.Menu.FadeOut();
        Assert.Equal("FadeOut", fade.Played());
        s.Menu.ButtonFlyOut();
        Assert.Equal("MainMenuButtonFlyOut", s.MenuPlayer.Played());
        s.Menu.ButtonFlyIn();
        Assert.Equal("MainMenuButtonFlyIn", s.MenuPlayer.Played());
    }

    /// <summary>
    /// The price may use up the whole wallet: 250 - 250 leaves 0. The balance has to agree in the
    /// static fields, the store and the visible text, and the gun is marked as bought under its own
    /// key.
    /// </summary>
    [Fact]
    public void Coins_equal_to_the_price_buy_the_gun_and_leave_a_balance_of_zero()
    {
        var world = ForSaleGunCentred(price: 250, coins: 250);
        var s = world.Parts;

        world.PressPlay();

        Assert.Equal(1, world.Store.GetInt(StoredKeys.GunBought(1)));
        Assert.Equal(0, Wallet.coins);
        Assert.Equal(0, world.Store.GetInt(StoredKeys.Coins));
        Assert.Equal(0, Wallet.startCoins);
        Assert.Equal("0", Wallet.coinsText!.Value);
        Assert.False(GunUI.isBuyable);
        Assert.Equal("BuyToPlay", s.PlayPlayer.Played());
        // The sale state changes with the press, but the play face appears only when the clip
        // reaches its end.
        world.Seconds(0.5);
        Assert.True(s.PlayFace.ActiveSelf);
    }

    [Fact]
    public void One_coin_fewer_than_the_price_changes_nothing_however_often_Play_is_pressed()
    {
        var world = ForSaleGunCentred(price: 250, coins: 249);
        var s = world.Parts;
        // Counting the keys beforehand catches a write under any new name, not just under the two
        // keys checked explicitly.
        var keys = ((MemoryPreferenceStore)world.Store).Count;

        // The pause lets each press finish its effects, so a purchase or run begun late by any of
        // the three would show up below.
        for (var press = 0; press < 3; press++)
        {
            world.PressPlay();
            world.Seconds(0.5);
        }

        Assert.False(world.Store.HasKey(StoredKeys.GunBought(1)));
        Assert.False(world.Store.HasKey(StoredKeys.GamesPlayed));
        Assert.Equal(keys, ((MemoryPreferenceStore)world.Store).Count);
        Assert.Equal(249, Wallet.coins);
        Assert.Equal(249, world.Store.GetInt(StoredKeys.Coins));
        Assert.True(GunUI.isBuyable);
        Assert.Equal("PlayToBuy", s.PlayPlayer.Played());
        Assert.Empty(world.RunGunClones());
        Assert.True(s.MenuCanvas.ActiveSelf);
    }

    [Fact]
    public void The_press_that_buys_does_not_start_a_run_and_the_next_one_does()
    {
        var world = ForSaleGunCentred(price: 250, coins: 300);
        var s = world.Parts;

        // The first press pays 250 of the 300 coins and does no more: after a full second, well
        // past the start delay, there is still no gun clone and the menu is up.
        world.PressPlay();
        world.Seconds(1);
        Assert.Empty(world.RunGunClones());
        Assert.True(s.MenuCanvas.ActiveSelf);
        Assert.False(s.GameCanvas.ActiveSelf);
        Assert.Equal(0, world.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Equal(50, Wallet.coins);
        Assert.Equal(1, MainMenu.escape);

        // The gun is now owned, so the same button starts the run. The balance stays at 50 because
        // playing costs nothing.
        world.PressPlay();
        world.FinishStart();

        var gun = Assert.Single(world.RunGunClones());
        Assert.Equal("GunGame1", gun.Name);
        Assert.True(gun.ActiveSelf);
        Assert.False(s.MenuCanvas.ActiveSelf);
        Assert.Equal(1, world.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Equal(50, Wallet.coins);
    }

    /// <summary>
    /// Starts at 6 so that counting up is told apart from writing a fixed 1. A refused press and a
    /// buying press leave 6; the two presses that start runs make it 7 and, after the scene is
    /// loaded again, 8.
    /// </summary>
    [Fact]
    public void GamesPlayed_counts_runs_only()
    {
        var world = ForSaleGunCentred(price: 250, coins: 100, store => store.SetInt(StoredKeys.GamesPlayed, 6));
        world.PressPlay();
        world.Seconds(0.5);
        Assert.Equal(6, world.Store.GetInt(StoredKeys.GamesPlayed));

        // Raises the balance from 100 to exactly the price of 250, so the next press buys.
        Wallet.AddCoins(150);
        world.PressPlay();
        world.Seconds(0.5);
        Assert.Equal(6, world.Store.GetInt(StoredKeys.GamesPlayed));

        world.PressPlay();
        world.FinishStart();
        Assert.Equal(7, world.Store.GetInt(StoredKeys.GamesPlayed));

        world.Loop.LoadSceneNow("Quorvane");
        world.Frame();
        world.PressPlay();
        world.FinishStart();
        Assert.Equal(8, world.Store.GetInt(StoredKeys.GamesPlayed));
    }

    /// <summary>
    /// Starting happens in two stages. The press itself makes the gun clone and the score lines and
    /// begins the clips, with the clone and the game canvas still hidden; after 0.25 s the canvases
    /// are swapped and the run is counted as shown.
    /// </summary>
    [Fact]
    public void Play_with_an_owned_gun_prepares_the_run_at_once_and_shows_it_a_quarter_second_later()
    {
        var world = CodeMenu.Load([0, 0, 0, 0]);
        var s = world.Parts;
        s.Scroll.HorizontalNormalizedPosition = s.Snap.points[2];
        world.Seconds(0.5);
        Assert.Equal(2, MainMenu.gunNumber);

        world.PressPlay();

        // The chosen entry, number 2, plays a clip of its own, while all the others shrink fully.
        Assert.Equal(["FullyShrink", "FullyShrink", "Zembrik", "FullyShrink"], Enumerable.Range(0, 4).Select(i => s.EntryPlayer(i).Played()));
        Assert.Single(world.Scene.Roots, n => n.Name == "ScoreLines");
        Assert.Equal("MainMenuButtonFlyOut", s.MenuPlayer.Played());
        Assert.Equal("FadeIn", s.FadeMenu.Played());
        var gun = Assert.Single(world.RunGunClones());
        Assert.Equal("GunGame2", gun.Name);
        Assert.False(gun.ActiveSelf);
        Assert.False(s.GameCanvas.ActiveSelf);
        Assert.False(s.FadeGame.Enabled);

        // At 0.2 s nothing may have been swapped yet, and the back key is still in its menu mode.
        world.Seconds(0.2);
        Assert.False(gun.ActiveSelf);
        Assert.True(s.MenuCanvas.ActiveSelf);
        Assert.Equal(1, MainMenu.escape);

        // Now 0.3 s after the press, past the wait: the clone is shown and handed to Coroutines,
        // the camera follows and the back key mode is 3, as PauseGame sets it.
        world.Seconds(0.1);
        Assert.True(gun.ActiveSelf);
        Assert.True(s.FadeGame.Enabled);
        Assert.Equal("FadeOut", s.FadeGame.Played());
        Assert.True(s.GameCanvas.ActiveSelf);
        Assert.False(s.MenuCanvas.ActiveSelf);
        Assert.True(s.Follow.Enabled);
        Assert.Same(gun, Coroutines.gun);
        Assert.Equal(1, world.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Equal(3, MainMenu.escape);
    }

    [Fact]
    public void Play_pressed_again_during_the_quarter_second_wait_starts_no_second_run()
    {
        var world = CodeMenu.Load([0, 0]);
        world.Frame();

        world.PressPlay();
        world.Seconds(0.1);
        // Calls the handler directly, so the second request reaches Play whatever state the button
        // on screen is in.
        world.Parts.Menu.Play();
        world.FinishStart();
        // The extra time would let a second delayed start come through before the clones, score
        // lines and games played are counted.
        world.Seconds(0.5);

        Assert.Single(world.RunGunClones());
        Assert.Single(world.Scene.Roots, n => n.Name == "ScoreLines");
        Assert.Equal(1, world.Store.GetInt(StoredKeys.GamesPlayed));
    }

    /// <summary>
    /// Only guns 0 and 1 exist. Play must give up before anything changes: no clone, no counted
    /// game, the menu still open, and an error in the log that names gun 5.
    /// </summary>
    [Fact]
    public void A_chosen_gun_the_registry_does_not_hold_starts_no_run_and_says_why()
    {
        var world = CodeMenu.Load([0, 0]);
        world.Frame();
        GameState.SetCarouselGun(5);

        world.Parts.Menu.Play();
        world.Seconds(0.5);

        Assert.Empty(world.RunGunClones());
        Assert.True(world.Parts.MenuCanvas.ActiveSelf);
        Assert.Equal(0, world.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Contains(world.Log.Messages(Quorvane.Engine.Logging.LogLevel.Error), m => m.Contains("gun 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// Prepares a scene of two guns with the second for sale and centred. The coins are written
    /// before loading and prepare runs after them, so it can add keys or override the balance. The
    /// price must be at least 1 and the gun not yet bought.
    /// </summary>
    private static World ForSaleGunCentred(int price, int coins, Action<MemoryPreferenceStore>? prepare = null)
    {
        var world = CodeMenu.Load([0, price], store =>
        {
            store.SetInt(StoredKeys.Coins, coins);
            prepare?.Invoke(store);
        });
        var s = world.Parts;
        s.Scroll.HorizontalNormalizedPosition = 1f;
        world.Seconds(0.5);
        // These checks confirm the starting point, so a failure in the setup is not mistaken for
        // one in the purchase under test.
        Assert.Equal(1, MainMenu.gunNumber);
        Assert.True(GunUI.isBuyable);
        Assert.Equal(coins, Wallet.coins);
        return world;
    }
}
