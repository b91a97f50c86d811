/*
 * Opens the challenge screen of a loaded scene and compares the items it makes with the challenge
 * table, the expected texts and the star levels put in the store. World() prepares the store and
 * the scene, Open() makes the first visit that fills the list, and Panel() and Stars() read the
 * result by child position. The items exist only after Open(), so it must come before any look at
 * them. Static game state is reset around each case, and the shared collection keeps other tests
 * of those statics from running alongside.
 */
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped challenge screen, opened headless, lists every row of the challenge table once under every gun and nothing else.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChallengeScreenTableTests : IDisposable
{
    private const string Screen = "MenuCanvas/ChallengeScreen";
    private const string List = Screen + "/Board/Panel/List/Viewport/Content";
    private const string Window = Screen + "/Popup/Window";

    /// <summary>
    /// Indexed by challenge number from zero, so the order must follow the table: index 3 is the
    /// item named Challenge4.
    /// </summary>
    private static readonly string[] Texts =
    [
        "Gain 25/50/100 points",
        "Shoot 30/60/100 times",
        "Use booster 5/15/25 times",
        "Collect 25/50/100 coins",
        "Fly 25/50/100 meters without boosters",
        "Collect 5/15/25 bullets",
    ];

    public ChallengeScreenTableTests() => GameState.ResetSession();

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    [Fact]
    public void The_scene_loads_without_the_challenge_items_and_the_first_visit_makes_six_under_every_gun()
    {
        var w = World();
        // Shows that the items counted below come from the visit and were not already in the
        // scene.
        Assert.Equal(0, Panel(w.Path(List).GetChild(0)).ChildCount);

        Open(w);

        var list = w.Path(List);
        Assert.Equal(6, list.ChildCount);
        for (var gun = 0; gun < list.ChildCount; gun++) Assert.Equal(6, Panel(list.GetChild(gun)).ChildCount);
        Assert.Empty(w.Problems);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Every_challenge_of_the_table_shows_once_with_its_number_and_stars_and_its_tap_fills_the_window_with_its_text(int gun)
    {
        var w = World();
        Open(w);
        // Gun 0 is open with no purchase stored, while gun 2 is open only because World() stores
        // it as bought.
        var panel = Panel(w.Path(List).GetChild(gun));
        Assert.True(panel.IsLive, $"gun {gun} is not open");
        Assert.Equal(ChallengeTable.Count, panel.ChildCount);
        var window = w.Path(Window);

        for (var index = 0; index < ChallengeTable.Count; index++)
        {
            var item = panel.GetChild(index);
            Assert.Equal($"Challenge{index + 1}", item.Name);
            Assert.Equal($"{index + 1}", item.Find("Number")!.GetComponent<Text>()!.Value);
            Assert.NotNull(item.GetComponent<Challenges>());
            // In an item the stars are children 1 to 3, after another child; in the window they
            // have a node of their own and start at 0.
            Assert.Equal(Lit(gun, index), Stars(item, 1));

            // Every entry is named as the authored one, so the item is pressed where it is rather than by its path.
            var button = item.GetComponent<Button>()!;
            Assert.True(button.CanClick, $"challenge {index + 1} of gun {gun} cannot be tapped");
            // The click sets the static gun and challenge numbers checked below, which tie the
            // window to this item and not to one of the same name under another gun.
            button.Click();
            w.Seconds(0.3);
            Assert.Equal(gun, Challenges.gunNumber);
            Assert.Equal(index, Challenges.challengeNumber);
            Assert.True(window.IsLive);
            Assert.Equal($"{index + 1}", window.GetChild(1).GetComponent<Text>()!.Value);
            Assert.Equal(Texts[index], window.GetChild(3).GetComponent<Text>()!.Value);
            Assert.Equal(Lit(gun, index), Stars(window.GetChild(2), 0));
            // The window is closed before the next round, so each pass shows that its own tap
            // opened it.
            Assert.True(w.Driver.Click(Window + "/Close"));
            w.Seconds(0.3);
        }
        Assert.Empty(w.Problems);
    }

    private static World World()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        store.SetInt(StoredKeys.GunBought(2), 1);
        // These levels must agree with Lit(), which is what the tests expect to see. The indexes
        // count from zero, so (0, 3) is the fourth challenge of gun 0.
        store.SetInt(StoredKeys.Challenge(0, 3), 2);
        store.SetInt(StoredKeys.Challenge(2, 1), 3);
        store.SetInt(StoredKeys.Challenge(2, 5), 1);
        var w = new World(store: store);
        w.Frames(3);
        return w;
    }

    /// <summary>The stars the stored levels above light: two on gun 0's fourth challenge, three and one on gun 2's second and sixth.</summary>
    private static int Lit(int gun, int index) => (gun, index) switch
    {
        (0, 3) => 2,
        (2, 1) => 3,
        (2, 5) => 1,
        _ => 0,
    };

    private static void Open(World w)
    {
        Assert.True(w.Driver.Click("MenuCanvas/Buttons/Challenges"));
        w.Seconds(0.4);
        Assert.True(w.Path(Screen).IsLive);
    }

    /// <summary>
    /// Child 1 of a gun's entry holds its panels, and the first of those is the list of challenges.
    /// </summary>
    private static Node Panel(Node entry) => entry.GetChild(1).GetChild(0);

    /// <summary>How many of the three stars from <paramref name="first"/> on are gold; the others must be black.</summary>
    private static int Stars(Node row, int first)
    {
        var colours = Enumerable.Range(first, 3).Select(i => row.GetChild(i).GetComponent<Image>()!.Color).ToList();
        Assert.All(colours, c => Assert.True(c == Color.Gold || c == Color.Black, $"a star is {c}"));
        // Counts gold only up to the first other colour, so stars must light from the left. Gold,
        // gold, black gives 2; gold, black, gold counts 1 and then fails on the third star in the
        // next check.
        var lit = colours.TakeWhile(c => c == Color.Gold).Count();
        Assert.All(colours.Skip(lit), c => Assert.Equal(Color.Black, c));
        return lit;
    }
}
