/*
 * Runs the shipped scene on a prepared preference store and compares challenge goals, texts and
 * star colours with literal values. The World helper fills the store before it creates the scene.
 * The first test then reports progress directly through ChallengeTable, while the second taps its
 * way from the menu into a run and looks at the stars in three places. Stars are read as three
 * neighbouring child images, whose first index depends on the place.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;

namespace Quorvane.Game.Tests.Progression;

/// <summary>The six challenges' goals against the texts the player reads, and the stars a stored level lights, in the shipped scene; every expected value is written out here.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChallengeGoalsSceneTests : IDisposable
{
    private static readonly Color Gold = new(255, 215, 0, 255);
    private static readonly Color Black = new(0, 0, 0, 255);

    private const string List = "MenuCanvas/ChallengeScreen/Board/Panel/List/Viewport/Content";
    private const string Window = "MenuCanvas/ChallengeScreen/Popup/Window";

    public ChallengeGoalsSceneTests() => GameState.ResetSession();

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    [Theory]
    [InlineData(0, "Gain 25/50/100 points", 25, 1)]
    [InlineData(0, "Gain 25/50/100 points", 50, 2)]
    [InlineData(0, "Gain 25/50/100 points", 100, 3)]
    [InlineData(1, "Shoot 30/60/100 times", 30, 1)]
    [InlineData(1, "Shoot 30/60/100 times", 60, 2)]
    [InlineData(1, "Shoot 30/60/100 times", 100, 3)]
    [InlineData(2, "Use booster 5/15/25 times", 5, 1)]
    [InlineData(2, "Use booster 5/15/25 times", 15, 2)]
    [InlineData(2, "Use booster 5/15/25 times", 25, 3)]
    [InlineData(3, "Collect 25/50/100 coins", 25, 1)]
    [InlineData(3, "Collect 25/50/100 coins", 50, 2)]
    [InlineData(3, "Collect 25/50/100 coins", 100, 3)]
    [InlineData(4, "Fly 25/50/100 meters without boosters", 25, 1)]
    [InlineData(4, "Fly 25/50/100 meters without boosters", 50, 2)]
    [InlineData(4, "Fly 25/50/100 meters without boosters", 100, 3)]
    [InlineData(5, "Collect 5/15/25 bullets", 5, 1)]
    [InlineData(5, "Collect 5/15/25 bullets", 15, 2)]
    [InlineData(5, "Collect 5/15/25 bullets", 25, 3)]
    public void Progress_equal_to_a_goal_of_the_text_earns_that_star_and_one_less_does_not(int challenge, string text, int goal, int star)
    {
        // Storing one star less than expected makes the goal the next star. For star 2 of
        // challenge 0 the level starts at 1, a report of 49 leaves it there and 50 raises it to 2.
        var w = World(store => store.SetInt(StoredKeys.Challenge(1, challenge), star - 1));
        var window = w.Path("Game Canvas/Challenge Window");
        w.StartRun(gunNumber: 1);
        GameState.SetChallenge(1, challenge);

        ChallengeTable.Report(challenge, goal - 1);
        Assert.Equal(star - 1, w.Store.GetInt(StoredKeys.Challenge(1, challenge)));

        ChallengeTable.Report(challenge, goal);
        Assert.Equal(star, w.Store.GetInt(StoredKeys.Challenge(1, challenge)));
        w.Seconds(0.15);
        Assert.True(window.IsLive);
        Assert.Equal(text, window.GetChild(0).GetComponent<Text>()!.Value);
        // Child 0 holds the text and children 1 to 3 the stars, so the star number is also the
        // child index.
        Assert.Equal(Gold, window.GetChild(star).GetComponent<Image>()!.Color);
        Assert.Empty(w.Problems);
    }

    /// <summary>
    /// A level outside 0 to 3 is not clamped: 4 gives three black stars, not three gold ones.
    /// </summary>
    public static TheoryData<int, Color[]> Levels => new()
    {
        { 0, [Black, Black, Black] },
        { 1, [Gold, Black, Black] },
        { 2, [Gold, Gold, Black] },
        { 3, [Gold, Gold, Gold] },
        { 4, [Black, Black, Black] },
        { -1, [Black, Black, Black] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_stored_level_lights_exactly_that_many_gold_stars_on_the_list_the_challenge_window_and_the_run_s_window(int level, Color[] stars)
    {
        var w = World(store => store.SetInt(StoredKeys.Challenge(0, 2), level));

        Tap(w, w.Path("MenuCanvas/Buttons/Challenges"));
        w.Seconds(0.4);
        // This walks from the entry of gun 0 down to its third item, challenge 2. Stars start at
        // child 1 in an item and in the run's window, but at child 0 in the row of the challenge
        // window.
        var item = w.Path(List).GetChild(0).GetChild(1).GetChild(0).GetChild(2);
        Assert.Equal(stars, Stars(item, 1));

        Tap(w, item);
        w.Seconds(0.4);
        var row = w.Path(Window).GetChild(2);
        Assert.True(row.IsLive);
        Assert.Equal(stars, Stars(row, 0));

        // The challenge run's window, shown by a report of a goal that is not the next star, lights the same stars over its authored black.
        Tap(w, w.Path(Window).GetChild(4));
        w.Seconds(0.3);
        Assert.True(w.GameCanvas.IsLive, "Play did not start the challenge run");
        // The report must open the window without changing the level. At level 0 the first goal,
        // 5, would earn a star, so the second goal, 15, is used; at 1 to 3 the first star is
        // already held, and 4 and -1 take no star.
        ChallengeTable.Report(2, level == 0 ? 15 : 5);
        Assert.Equal(level, w.Store.GetInt(StoredKeys.Challenge(0, 2)));
        w.Seconds(0.15);
        var inRun = w.Path("Game Canvas/Challenge Window");
        Assert.True(inRun.ActiveSelf);
        Assert.Equal(stars, Stars(inRun, 1));
        Assert.Empty(w.Problems);
    }

    /// <summary>
    /// The caller's values are written after the defaults, so they can replace them, and before the
    /// scene is created, so it starts with them. Two frames run before the test acts.
    /// </summary>
    private static World World(Action<IPreferenceStore> prepare)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        store.SetInt(StoredKeys.GunBought(1), 1);
        prepare(store);
        var w = new World(store: store);
        w.Frames(2);
        return w;
    }

    private static Color[] Stars(Node row, int first) => [.. Enumerable.Range(first, 3).Select(i => row.GetChild(i).GetComponent<Image>()!.Color)];

    /// <summary>
    /// The press goes in as a pointer position on the screen, not as a direct click on the node,
    /// and the frame lets that input be handled.
    /// </summary>
    private static void Tap(World w, Node node)
    {
        w.Driver.TapPointer(w.ScreenCentre(node));
        w.Frame();
    }
}
