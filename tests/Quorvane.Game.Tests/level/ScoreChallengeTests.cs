/*
 * Checks what Score reports while a run climbs, for the points challenge and the challenge of
 * flying without boosters. Make switches on the given challenges and builds a camera with Score
 * and the challenge window. AtScore then places the camera at the height of a wanted score and
 * runs one frame, in which Score reports. Goals count only when hit exactly, so the sequence of
 * scores a test visits matters. Challenge state is static and is reset around each test.
 */
using Quorvane.Game.Run;
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Game.Tests.Progression.Support;

namespace Quorvane.Game.Tests.Level;

/// <summary>The score's reports for the points challenge and the fly-without-boosters challenge.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ScoreChallengeTests : IDisposable
{
    public ScoreChallengeTests() => ClassWideValues.Reset(StaticsReset.Session);

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    private sealed class Rig
    {
        public required World World { get; init; }
        public required Score Score { get; init; }
        public required Node Camera { get; init; }
        public required Node Window { get; init; }

        /// <summary>Moves the view to the height of a score and runs a frame.</summary>
        public void AtScore(int score)
        {
            // Score halves the truncated height, so 25 becomes 50.5, then 50, then 25. The extra
            // half keeps the height clear of the boundary between two scores.
            Camera.LocalPosition = new Vector3(0, score * 2 + 0.5f, -1);
            World.Frame();
        }
    }

    /// <summary>
    /// Challenge mode is on only when at least one index is given. The challenge number is not set
    /// here, so a test that needs it sets it before calling.
    /// </summary>
    private static Rig Make(params int[] active)
    {
        foreach (var index in active) ChallengeMenu.challengeActive[index] = true;
        GameState.SetChallengeMode(active.Length > 0);
        Score? score = null;
        Node? camera = null;
        Node? window = null;
        var world = World.FromNodes(scene =>
        {
            camera = scene.Add(new Node("Camera") { LocalPosition = new Vector3(0, 0, -1) });
            camera.AddComponent<Camera>();
            score = camera.AddComponent<Score>();
            window = ChallengeWindowPart.Add(scene);
        });
        world.Frame();
        return new Rig { World = world, Score = score!, Camera = camera!, Window = window! };
    }

    [Fact]
    public void Reaching_25_points_stores_the_first_star_and_shows_one_lit_star_and_50_later_stores_the_second()
    {
        // Gun 3 and challenge index 0 make the key Challenge30 that is checked below.
        GameState.SetChallengeGun(3);
        var r = Make(ChallengeTable.Points);
        // Forgets writes made while the scene started, so the final list holds only challenge
        // reports.
        r.World.Recorded.IntWrites.Clear();

        r.AtScore(24);
        Assert.False(r.Window.ActiveSelf);
        r.AtScore(25);
        Assert.Equal(1, r.World.Store.GetInt("Challenge30"));
        Assert.True(r.Window.ActiveSelf);
        // The stars light up some time after the window opens, so they are counted after a short
        // wait.
        r.World.Seconds(0.2);
        Assert.Equal(1, ChallengeWindowPart.Lit(r.Window));

        // A score between the goals of 25 and 50. The exact list of writes below shows that it
        // stored nothing.
        r.AtScore(37);
        r.AtScore(50);
        Assert.Equal(2, r.World.Store.GetInt("Challenge30"));
        Assert.Equal([("Challenge30", 1), ("Challenge30", 2)], r.World.Recorded.IntWrites);
    }

    [Fact]
    public void A_score_that_jumps_over_a_goal_earns_nothing_for_it()
    {
        var r = Make(ChallengeTable.Points);

        r.AtScore(24);
        // Going from 24 to 26 skips 25, so the level is still 0 at 50. The second star needs level
        // 1 first, so 50 opens the window without storing anything.
        r.AtScore(26);
        r.AtScore(50);

        Assert.Equal(0, r.World.Store.GetInt("Challenge00"));
        Assert.True(r.Window.ActiveSelf, "the goal of 50 was reached and the window shows the stored level");
    }

    [Fact]
    public void Without_the_points_or_flight_challenge_the_score_reports_nothing()
    {
        var r = Make(ChallengeTable.Shots, ChallengeTable.Coins);
        r.World.Recorded.IntWrites.Clear();

        r.AtScore(25);
        r.AtScore(50);

        Assert.Empty(r.World.Recorded.IntWrites);
        Assert.False(r.Window.ActiveSelf);
    }

    [Fact]
    public void Flying_without_boosters_counts_the_score_until_a_booster_which_makes_that_frame_the_new_base()
    {
        GameState.SetChallengeNumber(ChallengeTable.FlyWithoutBoosters);
        var r = Make(ChallengeTable.FlyWithoutBoosters);

        r.AtScore(10);
        Assert.Equal(10, r.Score.scoreCount);

        // The next frame takes score 12 as the new base: the count falls to 0, lastCount becomes
        // 12 and the flag is cleared.
        GameState.SetBoosterUsed(true);
        r.AtScore(12);
        Assert.Equal(0, r.Score.scoreCount);
        Assert.Equal(12, r.Score.lastCount);
        Assert.False(GunCollider.boosterUsed);

        r.AtScore(30);
        // The count runs from the base, 30 - 12 = 18, so no star is due although the score itself
        // is past 25. At 37 the count is 37 - 12 = 25 and the star is stored.
        Assert.Equal(18, r.Score.scoreCount);
        Assert.Equal(0, r.World.Store.GetInt("Challenge04"));
        r.AtScore(37);
        Assert.Equal(25, r.Score.scoreCount);
        Assert.Equal(1, r.World.Store.GetInt("Challenge04"));
    }

    [Fact]
    public void The_points_challenge_wins_over_the_flight_challenge_so_only_one_is_reported()
    {
        var r = Make(ChallengeTable.Points, ChallengeTable.FlyWithoutBoosters);
        // The flight branch would clear this flag and move the base, so the flag still being up
        // afterwards shows that the branch did not run.
        GameState.SetBoosterUsed(true);

        r.AtScore(25);

        Assert.Equal(1, r.World.Store.GetInt("Challenge00"));
        Assert.Equal(0, r.Score.scoreCount);
        Assert.Equal(0, r.Score.lastCount);
        Assert.True(GunCollider.boosterUsed, "the flight challenge took the booster although the points challenge reported");
    }
}
