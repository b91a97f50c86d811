/*
 * Checks what LeaderboardMenu shows when its node is switched on: with a short table, a long one,
 * no connection, or no table yet. Build lays a small scene by hand with the menu switched off. A
 * test then sets the shared GameState and Coroutines values and switches the menu on, which is
 * when the screen fills itself or closes. The constructor puts the shared values back before each
 * test, and the collection keeps its tests from running side by side.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Engine.Web;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Online;

[Collection("Game statics")]
public class LeaderboardMenuTests
{
    private sealed record Screen(Node Menu, Node NoInternet, Node Rows, Node Player);

    private static Screen Build()
    {
        var services = new EngineServices { Log = new MemoryLog(), Store = new MemoryPreferenceStore(), Web = new FakeWebClient() };
        var scene = new GameScene("Test", services) { Strict = true };
        var menu = new Node("Leaderboard");
        var noInternet = new Node("NoInternet");
        noInternet.SetActive(false);
        var rows = new Node("Rows");
        rows.SetParent(menu);
        for (var r = 0; r < 10; r++)
        {
            var row = new Node($"Row{r}");
            row.SetParent(rows);
            // The tests look for the name in cell 2 and the score in cell 3.
            for (var c = 0; c < 4; c++)
            {
                var cell = new Node($"Cell{c}");
                cell.SetParent(row);
                cell.AddComponent<Text>().Value = "-";
            }
        }
        var player = new Node("Player");
        player.SetParent(menu);
        new Node("Name").SetParent(player);
        new Node("Best").SetParent(player);
        player.GetChild(0).AddComponent<Text>();
        player.GetChild(1).AddComponent<Text>();
        var screen = menu.AddComponent<LeaderboardMenu>();
        screen.noInternet = noInternet;
        screen.leaderboard = rows;
        screen.mainPlayerScore = player;
        // Switched off before the scene loads, so that a test can set the table or the connection
        // first and the screen reads them on opening.
        menu.SetActive(false);
        scene.Add(menu);
        scene.Add(noInternet);
        scene.Load();
        return new Screen(menu, noInternet, rows, player);
    }

    private static string Cell(Node rows, int row, int cell) => rows.GetChild(row).GetChild(cell).GetComponent<Text>()!.Value;

    /// <summary>
    /// Connected, with no table and a place of -1, which the screen shows as a dash.
    /// </summary>
    public LeaderboardMenuTests()
    {
        GameState.SetBoard(true, null, -1);
        GameState.SetName("Ann");
        GameState.SetBest(0);
    }

    [Fact]
    public void Three_entries_fill_three_rows_hide_the_rest_and_show_the_players_place()
    {
        var s = Build();
        // The parse also works out the place from the name set in the constructor: Ann is second,
        // hence "2.Ann".
        Coroutines.FormatHighscores("Bo|90|1\nAnn|42|2\nCy|7|3\n");
        GameState.SetBest(42);
        s.Menu.SetActive(true);
        Assert.Equal(("Bo", "90"), (Cell(s.Rows, 0, 2), Cell(s.Rows, 0, 3)));
        Assert.Equal(("Cy", "7"), (Cell(s.Rows, 2, 2), Cell(s.Rows, 2, 3)));
        Assert.Equal([true, true, true, false, false, false, false, false, false, false], s.Rows.Children.Select(r => r.ActiveSelf));
        Assert.Equal("2.Ann", s.Player.GetChild(0).GetComponent<Text>()!.Value);
        Assert.Equal("42", s.Player.GetChild(1).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Twenty_five_entries_show_the_first_ten_and_hide_none()
    {
        var s = Build();
        // Ann is not among P0 to P24, so her place is the length plus one: 26.
        Coroutines.FormatHighscores(string.Join("\n", Enumerable.Range(0, 25).Select(i => $"P{i}|{100 - i}")));
        s.Menu.SetActive(true);
        Assert.All(s.Rows.Children, r => Assert.True(r.ActiveSelf));
        Assert.Equal("P9", Cell(s.Rows, 9, 2));
        Assert.Equal("26.Ann", s.Player.GetChild(0).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Without_internet_the_screen_closes_itself_and_shows_the_notice()
    {
        var s = Build();
        GameState.SetConnected(false);
        s.Menu.SetActive(true);
        Assert.False(s.Menu.ActiveSelf);
        Assert.True(s.NoInternet.ActiveSelf);
    }

    [Fact]
    public void Before_the_first_download_the_screen_opens_without_failing_and_keeps_its_rows()
    {
        var s = Build();
        s.Menu.SetActive(true);
        Assert.True(s.Menu.ActiveSelf);
        // With no table there is no length to hide rows by, so all ten stay.
        Assert.All(s.Rows.Children, r => Assert.True(r.ActiveSelf));
        Assert.Equal("-.Ann", s.Player.GetChild(0).GetComponent<Text>()!.Value);
    }
}
