/*
 * Checks how a reported challenge value becomes a stored star and an on-screen window. A test
 * builds a small world through the World helper, picks a gun and challenge through GameState, then
 * calls Coroutines.AchieveChallenge with the value and three goals. The outcome is read from the
 * recording store and from the window node, which fills and closes itself with a delay, so world
 * time must pass first. The selection is static and has to be set before the call.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Game.Tests.Progression.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Progression;

/// <summary>The star keeping of the selected challenge and the challenge-game window it shows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AchieveChallengeTests : IDisposable
{
    private static readonly Quorvane.Engine.Rendering.Color Gold = new(255, 215, 0, 255);

    /// <summary>
    /// xUnit makes a new instance for each test case, so static session values are reset before and
    /// after every case; otherwise a gun or challenge chosen by one test would change the store key
    /// in the next.
    /// </summary>
    public AchieveChallengeTests() => ClassWideValues.Reset(StaticsReset.Session);

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    private static (World World, Node Window) World(RecordingStore? store = null)
    {
        Node? window = null;
        var world = Quorvane.Harness.World.FromNodes(scene => window = ChallengeWindowPart.Add(scene), store);
        world.Frame();
        return (world, window!);
    }

    /// <summary>
    /// The columns are the stored level, the reported value, the level expected afterwards and the
    /// stars lit. With goals 25, 50 and 100, a stored 1 and a value of 50 give 2, while a stored 1
    /// and a value of 100 would skip a star and stay at 1.
    /// </summary>
    [Theory]
    // Equal to a goal one above the stored level: that star is stored.
    [InlineData(null, 25, 1, 1)]
    [InlineData(1, 50, 2, 2)]
    [InlineData(2, 100, 3, 3)]
    // A goal that is not the next star, or a star already held: nothing changes.
    [InlineData(null, 50, 0, 0)]
    [InlineData(null, 100, 0, 0)]
    [InlineData(1, 100, 1, 1)]
    [InlineData(1, 25, 1, 1)]
    [InlineData(2, 50, 2, 2)]
    [InlineData(3, 25, 3, 3)]
    [InlineData(3, 100, 3, 3)]
    // A level outside 0..3 never takes a star.
    [InlineData(7, 25, 7, 0)]
    [InlineData(-1, 25, -1, 0)]
    public void A_value_equal_to_a_goal_stores_only_the_next_star_and_always_shows_the_window(int? stored, int achieve, int expected, int litStars)
    {
        var store = new RecordingStore();
        if (stored is { } level) store.SetInt("Challenge20", level);
        var (world, window) = World(store);
        // Seeding the level is itself recorded as a write, so the list is cleared to hold just
        // what the call writes.
        store.IntWrites.Clear();
        GameState.SetChallenge(2, 0);

        Coroutines.AchieveChallenge(achieve, 25, 50, 100);

        Assert.Equal(expected, store.GetInt("Challenge20"));
        // A missing level counts as 0. When the level does not change, it must not even be
        // rewritten with the same number.
        Assert.Equal(expected != (stored ?? 0) ? [("Challenge20", expected)] : [], store.IntWrites);
        Assert.True(window.ActiveSelf);
        // The window sets its stars a tenth of a second after it comes on, so they are counted
        // after 0.15 s.
        world.Seconds(0.15);
        Assert.Equal(litStars, ChallengeWindowPart.Lit(window));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    [InlineData(26)]
    [InlineData(51)]
    [InlineData(99)]
    [InlineData(101)]
    [InlineData(-25)]
    public void A_value_between_the_goals_does_nothing_at_all(int achieve)
    {
        var (world, window) = World();
        world.Recorded.IntWrites.Clear();

        Coroutines.AchieveChallenge(achieve, 25, 50, 100);
        world.Seconds(0.2);

        Assert.Empty(world.Recorded.IntWrites);
        Assert.False(window.ActiveSelf);
    }

    [Fact]
    public void Stars_are_kept_under_the_selected_gun_and_challenge_one_at_a_time()
    {
        var (world, _) = World();
        GameState.SetChallenge(12, 3);

        // The level goes to 1 on 5 and to 2 on the first 15; the second 15 is a star already held
        // and is ignored, and 25 gives 3. Four reports make three writes.
        foreach (var value in new[] { 5, 15, 15, 25 }) Coroutines.AchieveChallenge(value, 5, 15, 25);

        Assert.Equal([("Challenge123", 1), ("Challenge123", 2), ("Challenge123", 3)], world.Recorded.IntWrites);
    }

    [Fact]
    public void Without_a_window_the_star_is_still_stored()
    {
        var world = Quorvane.Harness.World.FromNodes(scene => scene.Add(new Node("Main Camera")).AddComponent<Coroutines>());
        world.Frame();
        // Just the gun is chosen here; the challenge index is still 0 from the session reset,
        // which gives the key Challenge10.
        GameState.SetChallengeGun(1);

        Coroutines.AchieveChallenge(25, 25, 50, 100);

        Assert.Equal(1, world.Store.GetInt("Challenge10"));
    }

    /// <summary>
    /// The two numbers are joined without a separator. Saved stars are looked up by this exact
    /// text, so a changed format would no longer find them.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Challenge10")]
    [InlineData(10, 0, "Challenge100")]
    [InlineData(0, 3, "Challenge03")]
    [InlineData(12, 3, "Challenge123")]
    [InlineData(0, 0, "Challenge00")]
    public void The_star_key_is_Challenge_then_the_gun_number_then_the_challenge_index(int gun, int index, string key)
    {
        Assert.Equal(key, StoredKeys.Challenge(gun, index));
    }

    /// <summary>
    /// The checks fall at about 0.05, 0.15, 3.05, 3.15, 3.22 and 3.32 s. They bracket the filling
    /// near 0.1 s, the start of the fade-out between 3.05 and 3.15 s, and the switching off between
    /// 3.22 and 3.32 s.
    /// </summary>
    [Fact]
    public void The_window_fills_itself_a_tenth_of_a_second_after_it_comes_on_fades_in_and_switches_itself_off_after_3_27_seconds()
    {
        var (world, window) = World();
        world.Store.SetInt("Challenge04", 2);
        GameState.SetChallengeNumber(4);
        var player = window.GetComponent<Animator>()!;

        window.SetActive(true);
        world.Seconds(0.05);
        Assert.Equal("authored", ChallengeWindowPart.Text(window));
        Assert.Null(player.Played());

        world.Seconds(0.1);
        Assert.Equal("Fly 25/50/100 meters without boosters", ChallengeWindowPart.Text(window));
        // Lit stars turn gold; the rest keep the colour they had.
        Assert.Equal([Gold, Gold, ChallengeWindowPart.AuthoredStar], ChallengeWindowPart.Stars(window));
        Assert.Equal("ChallengeGameFadeIn", player.Played());
        Assert.Equal(Gold, window.GetComponent<ChallengeGame>()!.gold);

        world.Seconds(2.9);
        Assert.Equal("ChallengeGameFadeIn", player.Played());
        world.Seconds(0.1);
        Assert.Equal("ChallengeGameFadeOut", player.Played());
        world.Seconds(0.07);
        Assert.True(window.ActiveSelf);
        world.Seconds(0.1);
        Assert.False(window.ActiveSelf);
    }

    [Fact]
    public void A_value_that_stays_on_a_goal_keeps_the_window_up_and_shows_it_again_once_it_has_closed()
    {
        var (world, window) = World();
        GameState.SetChallengeNumber(0);
        var player = window.GetComponent<Animator>()!;
        var frames = new List<(double Time, bool Up, string? Clip)>();
        var time = 0.0;

        // As the score reports: the same value every frame, then the frame runs.
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            Coroutines.AchieveChallenge(25, 25, 50, 100);
            world.Frame();
            time += world.Driver.FrameDelta;
            frames.Add((time, window.ActiveSelf, player.Played()));
        }

        Assert.All(frames.Where(f => f.Time < 3.25), f => Assert.True(f.Up, $"the window closed at {f.Time:0.00} s"));
        var closed = frames.FindIndex(f => !f.Up);
        Assert.InRange(frames[closed].Time, 3.25, 3.3);
        // The next report puts it straight back up, and it fades in again.
        Assert.True(frames[closed + 1].Up);
        Assert.Contains(frames.Skip(closed + 1), f => f.Clip == "ChallengeGameFadeIn");
        // 300 reports of 25 make one write: the first raises the level to 1, and from then on 25
        // is a star already held.
        Assert.Equal([("Challenge00", 1)], world.Recorded.IntWrites);
    }

    [Fact]
    public void A_window_shown_again_in_the_same_scene_keeps_the_stars_an_earlier_showing_lit()
    {
        var (world, window) = World();
        GameState.SetChallengeNumber(1);

        Coroutines.AchieveChallenge(30, 30, 60, 100);
        world.Seconds(3.5);
        Assert.False(window.ActiveSelf);
        // Without the key the level is 0 again, so 60 is the second goal but not the next star:
        // the window opens, nothing is stored and level 0 lights nothing. The one lit star is left
        // over from the first showing.
        world.Store.DeleteKey("Challenge01");
        Coroutines.AchieveChallenge(60, 30, 60, 100);
        world.Seconds(0.2);

        Assert.Equal(1, ChallengeWindowPart.Lit(window));
        Assert.Equal(0, world.Store.GetInt("Challenge01"));
    }
}
