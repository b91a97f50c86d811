/*
 * Checks the achievements screen against the award table by tapping through it in a headless
 * world. The private World method builds a save with either no counters or all of them at their
 * top thresholds, and Open taps the menu button and waits until the screen is up. The tests then
 * find icons and cards by child position, so the expected arrays and the index arithmetic depend
 * on thirty awards in ten groups of three, in table order. Small helpers read labels, sprites and
 * rectangles from the nodes.
 */
using System.Text.RegularExpressions;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped achievements screen, opened headless, shows every row of the award table once and nothing else: its icons and its detail cards.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed partial class AwardScreenTableTests : IDisposable
{
    private const string Screen = "MenuCanvas/AchievementsScreen";
    private const string Awards = Screen + "/Panel/List/Awards";
    private const string Details = Screen + "/Details";

    /// <summary>
    /// Indexed by rank within a group, (n - 1) % 3: award 20 gives 19 % 3 = 1, the silver medal.
    /// </summary>
    private static readonly string[] Medals = ["Sprites/award_bronze", "Sprites/award_silver", "Sprites/award_gold"];

    /// <summary>
    /// The local x of each rank's column, indexed like the medals.
    /// </summary>
    private static readonly float[] Columns = [-290, 0, 290];

    /// <summary>
    /// Indexed by group, (n - 1) / 3, so the order must follow the table: award 13 gives 12 / 3 =
    /// 4, the ammo icon.
    /// </summary>
    private static readonly string[] Glyphs =
    [
        "Sprites/star_filled", "Sprites/bullet", "Sprites/glyph_flag", "Sprites/glyph_arrow_up", "Sprites/icon_ammo",
        "Sprites/coin", "Sprites/glyph_coin_stack", "Sprites/gift_box", "Sprites/booster_arrow", "Sprites/ammo_crate",
    ];

    /// <summary>
    /// One heading for each group, in the same order as the glyphs; a group moved in one array must
    /// move in the other.
    /// </summary>
    private static readonly string[] Headings =
    [
        "BEST SCORE", "SHOTS FIRED", "GAMES PLAYED", "VERTICAL SHOTS", "OUT OF AMMO",
        "COINS COLLECTED", "COINS IN ONE RUN", "GIFTS CLAIMED", "SPEED BOOSTERS", "AMMO REFILLS",
    ];

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each theory row as well
    /// as each fact.
    /// </summary>
    public AwardScreenTableTests() => GameState.ResetSession();

    /// <summary>
    /// Runs after each case, also a failed one, so that statics changed by the scene are reset
    /// before the next test in the collection.
    /// </summary>
    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    [Fact]
    public void The_scene_loads_without_the_award_icons_and_the_first_visit_makes_them()
    {
        var w = World(earned: false);
        // Before the first visit the list holds only the node with the group stripes.
        Assert.Equal(1, w.Path(Awards).ChildCount);
        Assert.Equal(["Close"], w.Path(Details).Children.Select(c => c.Name));

        Open(w);

        // The stripes' node plus a pending and an earned icon for each of the thirty awards: 61
        // children.
        Assert.Equal(1 + 2 * 30, w.Path(Awards).ChildCount);
        Assert.Equal(30 + 1, w.Path(Details).ChildCount);
        // The cards stand ahead of Close, although Close was there first, so the card of award n
        // is at index n - 1.
        Assert.Equal("Close", w.Path(Details).GetChild(30).Name);
        Assert.Empty(w.Problems);
    }

    [Theory]
    [InlineData(1, "LIFT OFF", "Reach a best score of 100.")]
    [InlineData(6, "BULLET STORM", "Fire 5000 shots.")]
    [InlineData(12, "SKYWARD", "Make 500 vertical shots.")]
    [InlineData(13, "CLICK CLICK", "Run out of ammo 10 times.")]
    [InlineData(20, "JACKPOT RUN", "Collect 25 coins in one run.")]
    [InlineData(23, "GIFT COLLECTOR", "Claim 25 gifts.")]
    [InlineData(27, "LIGHTSPEED", "Collect 500 speed boosters.")]
    [InlineData(30, "ARSENAL", "Collect 500 ammo refills.")]
    public void An_award_s_detail_card_reads_its_title_and_goal_and_pops_with_the_overlay(int award, string title, string goal)
    {
        // With no counters saved every award is still pending, which is why the tap below can name
        // the Pending icon for each row.
        var w = World(earned: false);
        Open(w);

        Assert.True(w.Driver.Click($"{Awards}/Award{award:00} Pending"));
        // Just one frame passes, so the card is caught while it is still growing; a longer wait
        // would break the range check on its scale.
        w.Frame();
        var card = w.Path($"{Details}/Award{award:00}");
        Assert.Equal((title, goal, "PROGRESS"), (Label(card, "Title"), Label(card, "Goal"), Label(card, "Caption")));
        // The card pops from 0.8 to full size over the overlay's fade-in, as the close control does.
        Assert.InRange(card.LocalScale.X, 0.8f, 0.99f);
        Assert.Equal(card.LocalScale, w.Path($"{Details}/Close").LocalScale);
        w.Seconds(0.3);
        Assert.Equal(1f, card.LocalScale.X, 3);
        Assert.Empty(w.Problems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_award_of_the_table_shows_once_with_its_threshold_medal_and_glyph_on_its_group_s_stripe_and_its_tap_opens_its_own_detail(bool earned)
    {
        var w = World(earned);
        Open(w);
        var list = w.Path(Awards);
        var details = w.Path(Details);
        Assert.Equal(30, AwardTable.Count);
        Assert.Equal(1 + 2 * AwardTable.Count, list.ChildCount);
        Assert.Equal("Groups", list.GetChild(0).Name);
        // Collects the titles seen so far; Add returns false for a repeated one, which fails the
        // check in the loop.
        var titles = new HashSet<string>();

        foreach (var row in AwardTable.Rows)
        {
            var n = row.Number;
            var threshold = row.Threshold.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The stripes' node takes index 0 and each award two places after it: award 1 has 1
            // and 2, award 30 has 59 and 60.
            var pending = list.GetChild(2 * n - 1);
            var got = list.GetChild(2 * n);
            Assert.Equal($"Award{n:00} Pending", pending.Name);
            Assert.Equal($"Award{n:00} Earned", got.Name);
            Assert.Equal(threshold, Label(pending, "Goal"));
            Assert.Equal(threshold, Label(got, "Goal"));
            Assert.Equal("Sprites/award_pending", SpriteOf(pending, "Medal"));
            // A pending icon must not give away its group by a glyph; only the earned look has
            // one.
            Assert.Null(pending.Find("Glyph"));
            Assert.Equal(Medals[(n - 1) % 3], SpriteOf(got, "Medal"));
            Assert.Equal(Glyphs[(n - 1) / 3], SpriteOf(got, "Glyph"));
            // The out-of-ammo glyph is drawn red; the others keep their own colours.
            Assert.Equal((n - 1) / 3 == 4 ? new Color(0xFF, 0x4D, 0x5E, 0xFF) : Color.White, Part(got, "Glyph").GetComponent<Image>()!.Color);

            // One look of each award shows, on the stripe of its group, in the column of its rank.
            var shown = earned ? got : pending;
            Assert.True(shown.IsLive, $"award {n}: its {(earned ? "earned" : "pending")} icon is not shown");
            Assert.False((earned ? pending : got).ActiveSelf, $"award {n}: both looks are shown");
            var stripe = list.GetChild(0).GetChild((n - 1) / 3);
            Assert.Equal(Headings[(n - 1) / 3], Label(stripe, "Heading"));
            // The centre is compared in screen space, since the icon and the stripe have different
            // parents and their local positions cannot be compared.
            var centre = Rect(shown).Center;
            Assert.True(Rect(stripe).Contains(centre), $"award {n} lies off the stripe of its group");
            Assert.Equal(Columns[(n - 1) % 3], shown.LocalPosition.X);

            Assert.True(w.Driver.Click($"{Awards}/{shown.Name}"), $"award {n} cannot be tapped");
            w.Frame();
            // Exactly one card may be active. The range stops at 30 to leave out Close, which sits
            // at index 30.
            Assert.Equal([n - 1], Enumerable.Range(0, 30).Where(i => details.GetChild(i).ActiveSelf));
            var detail = details.GetChild(n - 1);
            Assert.Equal($"Award{n:00}", detail.Name);
            // The goal text must hold the threshold and no other number: "Collect 25 coins in one
            // run." yields just 25.
            Assert.Equal([row.Threshold], Numbers(Label(detail, "Goal")));
            Assert.Equal(row.Goal, Label(detail, "Goal"));
            Assert.Equal(row.Title, Label(detail, "Title"));
            Assert.True(titles.Add(Label(detail, "Title")), $"award {n} has the title of another award");
            var progress = detail.GetChild(2).GetComponent<Text>()!.Value;
            // An earned card is checked only for its ending, as its text may start with a tick
            // mark; a pending one starts from an empty save and must read exactly zero.
            if (earned) Assert.EndsWith("/" + threshold, progress);
            else Assert.Equal("0/" + threshold, progress);
            Assert.True(w.Driver.Click(Details + "/Close"));
            // Gives the overlay time to close, so that the next round's tap reaches the list and
            // finds no earlier card still active.
            w.Seconds(0.3);
        }
        Assert.Equal(31, details.ChildCount);
        Assert.Empty(w.Problems);
    }

    private static World World(bool earned)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        // A save without a name brings up the name entry over the menu, which would be in the way
        // of the menu button.
        store.SetString(StoredKeys.Username, "Ann");
        if (earned)
        {
            // Each counter at the top threshold of its group earns all three of its awards.
            store.SetInt(StoredKeys.HighScore, 500);
            store.SetInt(StoredKeys.ShootTimes, 5000);
            store.SetInt(StoredKeys.GamesPlayed, 150);
            store.SetInt(StoredKeys.VerticalShots, 500);
            store.SetInt(StoredKeys.RunOutAmmo, 100);
            store.SetInt(StoredKeys.CollectCoins, 5000);
            store.SetInt(StoredKeys.OneSessionCoins, 50);
            store.SetInt(StoredKeys.CollectGifts, 50);
            store.SetInt(StoredKeys.CollectSpeed, 500);
            store.SetInt(StoredKeys.CollectBullets, 500);
        }
        var w = new World(store: store);
        // Lets the loaded scene run a few frames before a test looks at it or taps.
        w.Frames(3);
        return w;
    }

    private static void Open(World w)
    {
        Assert.True(w.Driver.Click("MenuCanvas/Buttons/Achievements"));
        // Waits out the opening animation, so that taps and positions are read from a screen at
        // rest.
        w.Seconds(0.4);
        Assert.True(w.Path(Screen).IsLive);
    }

    private static string Label(Node node, string child) => Part(node, child).GetComponent<Text>()!.Value;

    /// <summary>
    /// Gives null for an image without a sprite, so a missing picture shows up as a failed
    /// comparison with the expected name.
    /// </summary>
    private static string? SpriteOf(Node node, string child) => Part(node, child).GetComponent<Image>()!.Sprite?.Name;

    /// <summary>
    /// Names the node and the missing child in the failure, where a plain null would only surface
    /// as a null reference.
    /// </summary>
    private static Node Part(Node node, string child) => node.Find(child) ?? throw new Xunit.Sdk.XunitException($"{node} has no {child}.");

    private static UiRect Rect(Node node) => node.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// Reads each run of digits as its own number, so a sign or a thousands separator would not be
    /// understood: "5,000" would give 5 and 0.
    /// </summary>
    private static int[] Numbers(string text) => [.. Digits().Matches(text).Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture))];

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();
}
