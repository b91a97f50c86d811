/*
 * Plays the authored menu headless through pointer presses, drags and typing, then checks which
 * nodes are on, which clip last played, what a press would hit and what was stored.
 * MenuTemplate.Load builds a World around the menu with a given price list, and the extension
 * members at the end name the nodes and hold the longer carousel checks. The menu reads static
 * game state, so board, best score and coins are set before the load. Waits between steps matter,
 * since animations and delayed hand-overs have to finish before the next press or check.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Content;

/// <summary>The authored main menu and leaderboard screen, loaded from the game's content and played headless.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MenuContentTests
{
    /// <summary>
    /// One price per carousel entry, by gun number. Gun 0 is free, and the expected snap positions
    /// depend on there being five entries.
    /// </summary>
    internal static readonly int[] Prices = [0, 120, 300, 500, 800];
    /// <summary>
    /// Loaded on first use and then shared by the cases, as the test class is constructed anew for
    /// each one.
    /// </summary>
    private static readonly Lazy<ContentResources> Resources = new(() => GameContent.Load());

    /// <summary>
    /// Runs before each case and leaves an empty, unconnected board and a best score of 0; tests
    /// that need something else set it before loading the menu.
    /// </summary>
    public MenuContentTests()
    {
        GameState.ResetSession();
        GameState.SetBoard(false, null, -1);
        GameState.SetBest(0);
    }

    [Theory]
    [InlineData("Scenes/Parts/MenuCanvas")]
    [InlineData("Scenes/Parts/LeaderboardScreen")]
    public void The_template_loads_and_every_animation_player_fits_its_clips(string path)
    {
        var template = Assert.IsType<Node>(Resources.Value.LoadObject(path));

        // Gathers the problems of all players in the tree, so one failure lists them together.
        var problems = Players(template).SelectMany(p => p.Validate()).ToList();

        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Snap_point_i_brings_entry_i_under_the_centre_marker_and_makes_it_the_chosen_gun(int i)
    {
        var m = MenuTemplate.Load(Prices);
        m.Frames(2);

        m.AssertCentred(i);
        Assert.Equal($"Gun {i}", m.LabelText);

        // A second later the background has joined the content; the geometry must still hold.
        m.Seconds(ScrollSnap.BackgroundDelay + 0.1);
        Assert.NotNull(m.CarouselContent.Find("Background"));
        // Moves to the mirrored entry, so the geometry is tested by a fresh move: of five entries,
        // 1 is followed by 3, while the middle one is checked again in place.
        m.AssertCentred(Prices.Length - 1 - i);
        m.AssertQuiet();
    }

    [Fact]
    public void A_drag_most_of_one_entry_to_the_left_glides_to_the_next_gun()
    {
        var m = MenuTemplate.Load(Prices);
        m.Frames(2);
        // Measured between the centres of two neighbouring entries, so the drag below covers 0.8
        // of one step at whatever size the menu has.
        var pitch = m.ScreenCentre(m.Entry(1)).X - m.ScreenCentre(m.Entry(0)).X;
        var from = m.ScreenCentre(m.Carousel);

        m.Drag(from, from - new Vector2(pitch * 0.8f, 0));
        // LerpH is on while the carousel glides to a snap point; the limit stops a glide that
        // never ends from hanging the test.
        Assert.True(m.Driver.RunUntil(() => !m.Snap.LerpH, 600), "the carousel never came to rest");
        m.Frames(2);

        // Five entries have four gaps between them, so the second one rests at 1 / 4 = 0.25.
        Assert.Equal(0.25, m.Scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(1, MainMenu.gunNumber);
        Assert.Equal(m.ScreenCentre(m.Marker).X, m.ScreenCentre(m.Entry(1)).X, 1);
    }

    [Fact]
    public void The_carousel_background_is_drawn_behind_the_guns_before_and_after_it_joins_the_content()
    {
        // Each gun gets an image so that it appears in the draw list, with raycasts off so that it
        // takes no presses.
        var m = MenuTemplate.Load(Prices, dressGuns: guns =>
        {
            foreach (var gun in guns) gun.AddComponent<Image>().RaycastTarget = false;
        });
        m.Frames(2);
        m.AssertBackgroundBehindEntries();

        m.Seconds(ScrollSnap.BackgroundDelay + 0.1);
        m.AssertBackgroundBehindEntries();
    }

    [Fact]
    public void On_the_first_start_the_name_entry_takes_a_clean_name_and_its_confirm_button_hands_back_to_the_menu()
    {
        var m = MenuTemplate.Load(Prices, laterStart: false);
        m.Frames(2);
        Assert.True(m.NameEntry.IsLive);
        // The value follows the open screen in these tests: 0 for the name entry, 1 for the menu,
        // 2 for the leaderboard and 3 once a run has begun.
        Assert.Equal(0, MainMenu.escape);
        Assert.True(m.Fade.GetComponent<Image>()!.Enabled);
        Assert.Equal("MainMenuButtonFlyOut", m.MenuPlayer.Played());
        // Tests a point over the carousel, which the name entry must cover.
        Assert.True(IsUnder(m.HitTest(m.ScreenCentre(m.Carousel)), m.NameEntry), "the menu below the name entry takes presses");

        // The tap gives the input field the focus, without which the typed text would go nowhere.
        m.Driver.TapPointer(m.ScreenCentre(m.InMenu("NameEntry/Panel/Input")));
        m.Frame();
        m.Driver.Type("Ann|Lee the Magnificent");
        m.Frame();
        // The bar is dropped and the rest cut to 16 characters: "AnnLee the Magnificent" ends
        // after "Magni".
        Assert.Equal("AnnLee the Magni", m.InMenu("NameEntry/Panel/Input").GetComponent<InputField>()!.Text);
        Assert.False(m.InMenu("NameEntry/Panel/Input/Placeholder").ActiveSelf);

        m.Driver.TapPointer(m.ScreenCentre(m.InMenu("NameEntry/Panel/Confirm")));
        m.Frame();
        Assert.Equal("AnnLee the Magni", MainMenu.username);
        Assert.Equal("AnnLee the Magni", m.Store.GetString(StoredKeys.Username));
        Assert.Equal(1, MainMenu.escape);
        Assert.Equal("MainMenuButtonFlyIn", m.MenuPlayer.Played());

        // Gives the name entry and the fade time to finish before the Play button is tested for
        // presses.
        m.Seconds(0.5);
        Assert.False(m.NameEntry.ActiveSelf);
        Assert.Equal(0, m.Fade.GetComponent<Image>()!.Color.A);
        Assert.Same(m.Play, m.HitTest(m.ScreenCentre(m.Play)));
        m.AssertQuiet();
    }

    [Fact]
    public void A_later_start_opens_on_the_menu_with_nothing_playing_that_should_wait()
    {
        // With a name already stored the menu must open directly, without asking for one.
        var m = MenuTemplate.Load(Prices, store => store.SetString(StoredKeys.Username, "Bo"));
        m.Seconds(0.5);

        Assert.False(m.NameEntry.ActiveSelf);
        Assert.Equal(1, MainMenu.escape);
        Assert.Equal("Bo", MainMenu.username);
        Assert.Null(m.MenuPlayer.Played());
        Assert.Null(m.InMenu("Buttons").GetComponent<Animator>().Played());
        Assert.False(m.Screen.ActiveSelf);
        Assert.False(m.Veil.ActiveSelf);
        // Either a disabled image or zero alpha counts as not dimming; a node without an image
        // matches neither and fails.
        Assert.All([m.Fade, m.Dim], n => Assert.True(n.GetComponent<Image>() is { Enabled: false } or { Color.A: 0 }, $"{n} still dims the menu"));
        Assert.True(m.PlayFace.ActiveSelf);
        Assert.False(m.Price.ActiveSelf);
        Assert.Same(m.Play, m.HitTest(m.ScreenCentre(m.Play)));
        m.AssertQuiet();
    }

    [Fact]
    public void Play_with_the_owned_first_gun_hides_the_menu_a_quarter_second_later_and_nothing_can_press_it_meanwhile()
    {
        var m = MenuTemplate.Load(Prices);
        m.Frames(3);
        // The point is kept because the second tap must land on the same spot when the veil covers
        // the button.
        var play = m.ScreenCentre(m.Play);

        m.Driver.TapPointer(play);
        m.Frame();
        Assert.Same(m.Veil, m.HitTest(play));
        // This second tap hits the veil. The count of one game played, checked below, shows that
        // it started nothing.
        m.Driver.TapPointer(play);
        // The two waits of 0.15 seconds bracket the quarter second: the menu is still on after the
        // first and gone after the second.
        m.Seconds(0.15);
        Assert.True(m.MenuCanvas.ActiveSelf);
        Assert.False(m.GameCanvas.ActiveSelf);

        m.Seconds(0.15);
        Assert.False(m.MenuCanvas.ActiveSelf);
        Assert.True(m.GameCanvas.ActiveSelf);
        Assert.True(m.Curtain.Enabled);
        Assert.Equal("FadeOut", m.Curtain.Played());
        Assert.True(m.Follow.Enabled);
        Assert.Equal(3, MainMenu.escape);
        Assert.Equal(1, m.Store.GetInt(StoredKeys.GamesPlayed));
        // Exactly one gun may stand at the root of the scene, and the chosen gun 0 makes it
        // GunGame0.
        var gun = Assert.Single(m.Scene.Roots, n => n.Name.StartsWith("GunGame", StringComparison.Ordinal));
        Assert.Equal("GunGame0", gun.Name);
        Assert.True(gun.ActiveSelf);
        m.AssertQuiet();
    }

    [Fact]
    public void A_gun_for_sale_shows_its_price_at_once_and_the_press_that_buys_it_turns_the_button_back_to_play()
    {
        // Exactly the price of gun 1, so the purchase must leave 0 coins. It is set before the
        // load so the menu starts with it.
        GameState.SetCoins(120);
        var m = MenuTemplate.Load(Prices);
        m.Frames(3);

        // Sets the scroll position directly, which skips the glide and shows that the price
        // appears with the next frame.
        m.Scroll.HorizontalNormalizedPosition = m.Snap.points[1];
        m.Frame();
        Assert.False(m.PlayFace.ActiveSelf);
        Assert.True(m.Price.ActiveSelf);
        Assert.Equal("120", m.Price.GetComponent<Text>()!.Value);

        m.Driver.TapPointer(m.ScreenCentre(m.Play));
        m.Frame();
        Assert.True(m.PlayFace.ActiveSelf);
        Assert.False(m.Price.ActiveSelf);
        Assert.Equal(0, Wallet.coins);
        Assert.Equal(1, m.Store.GetInt(StoredKeys.GunBought(1)));

        // Longer than the quarter second a started run needs to hide the menu, so a run begun by
        // the buying press would show here.
        m.Seconds(0.5);
        Assert.True(m.MenuCanvas.ActiveSelf);
        Assert.Equal(0, m.Store.GetInt(StoredKeys.GamesPlayed));
        m.AssertQuiet();
    }

    [Fact]
    public void The_leaderboard_button_opens_the_table_over_the_dimmed_menu_and_the_close_button_returns_to_the_menu()
    {
        // Bo is both the stored player name and the second row, and the best score set next equals
        // that row's 450, so the player line must read "2.Bo" and 450.
        GameState.SetBoard(true, [new("Ann", 900), new("Bo", 450), new("Cy", 120)], 2);
        GameState.SetBest(450);
        var m = MenuTemplate.Load(Prices, store => store.SetString(StoredKeys.Username, "Bo"));
        m.Frames(3);

        m.Driver.TapPointer(m.ScreenCentre(m.InMenu("Buttons/Leaderboard")));
        m.Frame();
        Assert.True(m.Screen.IsLive);
        Assert.True(m.Board.IsLive);
        Assert.False(m.NoInternet.ActiveSelf);
        Assert.Equal(2, MainMenu.escape);
        Assert.Equal("MainMenuButtonFlyOut", m.MenuPlayer.Played());
        Assert.True(m.Dim.ActiveSelf);
        var rows = m.Board.Find("Panel/Rows")!;
        // In a row, child 2 shows the name and child 3 the score.
        Assert.Equal(["Ann", "Bo", "Cy"], Enumerable.Range(0, 3).Select(r => m.Cell(rows.GetChild(r), 2)));
        Assert.Equal(["900", "450", "120"], Enumerable.Range(0, 3).Select(r => m.Cell(rows.GetChild(r), 3)));
        // Three entries fill rows 0 to 2, so rows 3 to 9 must be off.
        Assert.All(Enumerable.Range(3, 7), r => Assert.False(rows.GetChild(r).ActiveSelf));
        var player = m.Board.Find("Panel/Player")!;
        Assert.Equal(("2.Bo", "450"), (m.Cell(player, 0), m.Cell(player, 1)));
        // The open screen keeps the carousel below from being dragged.
        Assert.True(IsUnder(m.HitTest(m.ScreenCentre(m.Carousel)), m.Screen));

        // Lets the opening animation finish, so that the close button is where the press lands.
        m.Seconds(0.4);
        m.Driver.TapPointer(m.ScreenCentre(m.InMenu("LeaderboardScreen/Close")));
        m.Frame();
        Assert.Equal(1, MainMenu.escape);
        Assert.Equal("MainMenuButtonFlyIn", m.MenuPlayer.Played());
        m.Seconds(0.5);
        Assert.False(m.Screen.ActiveSelf);
        Assert.Same(m.Play, m.HitTest(m.ScreenCentre(m.Play)));
        m.AssertQuiet();
    }

    [Fact]
    public void Without_internet_the_leaderboard_shows_the_notice_and_opening_it_again_once_connected_shows_the_table()
    {
        // No board is set here: the constructor's unconnected one is what brings up the notice.
        var m = MenuTemplate.Load(Prices, store => store.SetString(StoredKeys.Username, "Bo"));
        m.Frames(3);
        var open = m.ScreenCentre(m.InMenu("Buttons/Leaderboard"));

        m.Driver.TapPointer(open);
        m.Frame();
        Assert.True(m.NoInternet.IsLive);
        Assert.False(m.Board.ActiveSelf);
        Assert.True(m.InMenu("LeaderboardScreen/Close").IsLive);

        m.Seconds(0.4);
        m.Driver.TapPointer(m.ScreenCentre(m.InMenu("LeaderboardScreen/Close")));
        m.Seconds(0.6);
        Assert.False(m.Screen.ActiveSelf);

        // The state changes while the screen is closed, so the table can only appear if opening
        // the screen reads it again.
        GameState.SetBoard(true, [new("Ann", 900)], 2);
        m.Driver.TapPointer(open);
        m.Frames(2);
        Assert.True(m.Board.IsLive);
        Assert.False(m.NoInternet.ActiveSelf);
        Assert.Equal("Ann", m.Cell(m.Board.Find("Panel/Rows")!.GetChild(0), 2));
        m.AssertQuiet();
    }

    [Fact]
    public void Switching_off_every_submenu_as_the_back_key_does_leaves_the_menu_itself_whole()
    {
        // A connected board with no entries and no rank still opens the screen.
        GameState.SetBoard(true, [], -1);
        var m = MenuTemplate.Load(Prices);
        m.Frames(3);
        m.Driver.TapPointer(m.ScreenCentre(m.InMenu("Buttons/Leaderboard")));
        m.Seconds(0.4);

        // Children 0 and 1 of the canvas are left on. The carousel and the buttons must therefore
        // lie under those two, or the checks below would find them off.
        for (var c = 2; c < m.MenuCanvas.ChildCount; c++) m.MenuCanvas.GetChild(c).SetActive(false);
        // Brings the buttons back and clears the dimming, since switching the submenus off does
        // neither.
        m.Menu.ButtonFlyIn();
        m.Menu.FadeOut();
        m.Seconds(0.5);

        Assert.False(m.Screen.ActiveInHierarchy);
        Assert.False(m.NameEntry.ActiveInHierarchy);
        Assert.All([m.Carousel, m.InMenu("Guns/GunName"), m.InMenu("Guns/Title"), m.Play, m.Fade, m.InMenu("Buttons/RunFade")], n => Assert.True(n.IsLive, $"{n} is off"));
        Assert.Equal(0, m.Dim.GetComponent<Image>()!.Color.A);
        Assert.Same(m.Play, m.HitTest(m.ScreenCentre(m.Play)));
    }

    [Theory]
    [InlineData("Buttons/Leaderboard")]
    [InlineData("Buttons/Challenges")]
    [InlineData("Buttons/Achievements")]
    [InlineData("Buttons/Gift")]
    [InlineData("Buttons/Settings")]
    public void A_menu_button_sinks_while_held_and_springs_back_when_let_go(string path)
    {
        var m = MenuTemplate.Load(Prices);
        m.Frames(2);
        var button = m.InMenu(path);
        var at = m.ScreenCentre(button);

        m.Driver.HoldPointer(true, at);
        // Ten frames with the pointer held give the sinking animation time to pass below 0.95.
        m.Frames(10);
        Assert.True(button.LocalScale.X < 0.95f, $"{path} did not sink: scale {button.LocalScale}");

        m.Driver.HoldPointer(false, at);
        m.Seconds(0.3);
        Assert.Equal(1f, button.LocalScale.X, 3);
    }

    /// <summary>
    /// Yields the players of the node and, through recursion, those of its whole subtree.
    /// </summary>
    private static IEnumerable<Animator> Players(Node node) =>
        node.Components.OfType<Animator>().Concat(node.Children.SelectMany(Players));

    /// <summary>
    /// Climbs from the node through its parents. The ancestor itself counts as under, and a press
    /// that hit nothing (null) gives false.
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

/// <summary>The menu template's carousel, buttons and leaderboard screen, as these tests find them.</summary>
file static class MenuTemplateParts
{
    /// <summary>
    /// These read as members of World. Nodes are looked up anew on each access and nothing is
    /// cached, so they reflect the scene as it is at that moment.
    /// </summary>
    extension(World m)
    {
        public Animator MenuPlayer => m.MenuCanvas.GetComponent<Animator>()!;

        public Node Carousel => m.InMenu("Guns/Carousel");

        public ScrollRect Scroll => m.Carousel.GetComponent<ScrollRect>()!;

        public ScrollSnap Snap => m.Carousel.GetComponent<ScrollSnap>()!;

        public Node CarouselContent => m.InMenu("Guns/Carousel/Content");

        public Node Marker => m.InMenu("Guns/Carousel/Marker");

        public Node Play => m.InMenu("Buttons/Play");

        // The Play button has two faces, child 0 for an owned gun and child 1 for the price; the
        // tests expect just one of them to be on.
        public Node PlayFace => m.Play.GetChild(0);

        public Node Price => m.Play.GetChild(1);

        public Node Fade => m.InMenu("Buttons/Fade");

        public Node Dim => m.InMenu("Buttons/Fade/Dim");

        public Node Veil => m.InMenu("Buttons/RunFade/Veil");

        public Node NameEntry => m.InMenu("NameEntry");

        public Node Screen => m.InMenu("LeaderboardScreen");

        public Node Board => m.InMenu("LeaderboardScreen/Board");

        public Node NoInternet => m.InMenu("LeaderboardScreen/NoInternet");

        public string LabelText => m.InMenu("Guns/GunName").GetComponent<Text>()!.Value;

        // Counts on the guns keeping child indexes 0 and up, also once the background has joined
        // the content.
        public Node Entry(int i) => m.CarouselContent.GetChild(i);

        public string Cell(Node row, int child) => row.GetChild(child).GetComponent<Text>()!.Value;

        /// <summary>Moves the view to snap point i and checks that entry i, and only it, rests on the marker.</summary>
        public void AssertCentred(int i)
        {
            // The snap points are normalised scroll positions, one for each entry.
            m.Scroll.HorizontalNormalizedPosition = m.Snap.points[i];
            m.Frames(2);
            // Marker and entry are both measured in canvas space, so their centres can be compared
            // directly.
            var marker = m.Marker.GetComponent<RectTransform>()!.GetCanvasRect().Center;
            var entry = m.Entry(i).GetComponent<RectTransform>()!.GetCanvasRect().Center;
            Assert.Equal(marker.X, entry.X, 2);
            Assert.Equal(marker.Y, entry.Y, 2);
            Assert.Equal(i, MainMenu.gunNumber);
            // The pattern passes over children without a GunUI, such as the background, and the
            // result must be exactly the one index.
            Assert.Equal([i], Enumerable.Range(0, m.CarouselContent.ChildCount).Where(k => m.Entry(k).GetComponent<GunUI>() is { selected: true }));
            // The label changes after a delay, so the wait lets a caller read the new gun's name
            // right afterwards.
            m.Seconds(GunUI.NameSwapDelay + 0.05);
        }

        /// <summary>Checks that the background's band comes before every entry in the frame's draw list.</summary>
        public void AssertBackgroundBehindEntries()
        {
            // The list is in drawing order, so what comes earlier lies behind what comes later.
            var drawn = new List<UiDrawable>();
            m.Scene.FindSystem<UiSystem>()!.CollectDrawables(drawn);
            var background = drawn.FindIndex(d => d.Node?.Name == "Background");
            var entries = Enumerable.Range(0, drawn.Count).Where(k => drawn[k].Node?.GetComponent<GunUI>() is not null).ToList();
            Assert.True(background >= 0, "the background is not drawn");
            // Without this count, a list with no entries would pass the check that follows.
            Assert.Equal(MenuContentTests.Prices.Length, entries.Count);
            Assert.All(entries, k => Assert.True(background < k, "an entry is drawn under the background"));
        }
    }
}
