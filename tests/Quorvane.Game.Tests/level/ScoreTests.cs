/*
 * Checks how Score turns the camera's height into a score, and what follows from it: the counter,
 * the best-score texts, the line that marks the best score and the change of background colour.
 * Make prepares the static layer and line nodes and the store before building the scene, since
 * components read them from their start. Tests then drive everything through At, which moves the
 * camera and runs one frame. The line and the colour depend on exact scores in a frame, so the
 * heights a test visits, and those it skips, are part of its meaning.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Level;

[Collection(GameStaticsCollection.Name)]
public sealed class ScoreTests
{
    /// <summary>
    /// The starting background, bright enough in each channel that a blend towards a colour below
    /// 20 is plain to see.
    /// </summary>
    private static readonly Color Sky = new(135, 206, 235);

    public ScoreTests() => GameStatics.Reset();

    private sealed class Rig
    {
        public required World World { get; init; }
        public required Score Score { get; init; }
        public required Node Camera { get; init; }
        public required Camera Lens { get; init; }

        /// <summary>
        /// Score reads the height during a frame, so moving the camera without running one would
        /// change nothing.
        /// </summary>
        public void At(float height)
        {
            Camera.LocalPosition = new Vector3(0, height, -1);
            World.Frame();
        }

        public List<Node> Lines => World.RootsNamed("Highscore line");
    }

    private static Rig Make(int? storedBest = null)
    {
        GameState.SetLayers([.. Enumerable.Range(0, 21).Select(i => new Node("L" + i.ToString(CultureInfo.InvariantCulture)))]);
        GameState.SetHighscoreLine(new Node("Highscore line"));
        var store = new RecordingStore();
        // With null the key is never written, which tests a missing best score and not a stored
        // zero.
        if (storedBest is { } best) store.SetInt(StoredKeys.HighScore, best);
        Score? score = null;
        Node? camera = null;
        var world = World.FromNodes(scene =>
        {
            scene.Add(new Node("Spawner")).AddComponent<LayersSpawn>();
            camera = scene.Add(new Node("Camera") { LocalPosition = new Vector3(0, 0, -1) });
            camera.AddComponent<Camera>().BackgroundColor = Sky;
            score = camera.AddComponent<Score>();
            // The alpha of 200 is there to show that drawing a new colour replaces only red, green
            // and blue.
            score.newColor = new Color(0, 0, 0, 200);
            var canvas = scene.Add(new Node("Canvas"));
            score.scoreTxt = canvas.Child("Score").AddText();
            score.highScoreTxt = canvas.Child("Best").AddText();
            score.deadScoreTxt = canvas.Child("Dead score").AddText("untouched");
            score.deadHighScoreTxt = canvas.Child("Dead best").AddText();
        }, store);
        return new Rig { World = world, Score = score!, Camera = camera!, Lens = camera!.GetComponent<Camera>()! };
    }

    /// <summary>
    /// Both steps cut toward zero: 101.9 becomes 101, then 50, and -3.9 becomes -3, then -1.
    /// Rounding down would give -2 for the latter, so the negative rows tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.99f, 0)]
    [InlineData(2f, 1)]
    [InlineData(101.9f, 50)]
    [InlineData(199.9f, 99)]
    [InlineData(200f, 100)]
    [InlineData(-1.5f, 0)]
    [InlineData(-1.99f, 0)]
    [InlineData(-3.9f, -1)]
    [InlineData(-4f, -2)]
    public void The_score_is_the_height_truncated_toward_zero_then_halved_toward_zero(float height, int score)
    {
        Assert.Equal(score, Score.ScoreAt(height));
    }

    [Theory]
    [InlineData(37, "BEST SCORE: 37")]
    [InlineData(null, "BEST SCORE: 0")]
    public void At_start_the_best_score_is_loaded_and_written_into_both_best_texts(int? stored, string text)
    {
        // A stale value that loading must replace, even when nothing is stored.
        GameState.SetBest(999);

        var rig = Make(stored);

        Assert.Equal(stored ?? 0, Score.highScore);
        Assert.Equal(text, rig.Score.highScoreTxt!.Value);
        Assert.Equal(text, rig.Score.deadHighScoreTxt!.Value);
        Assert.Equal("untouched", rig.Score.deadScoreTxt!.Value);
        // Despite its name, the flag is true while the line is still to be placed and turns false
        // once it has been.
        Assert.True(rig.Score.highscoreReached);
        // The timer counts up and a colour change needs two seconds on it, so starting at 2 allows
        // the first change at once.
        Assert.Equal(2f, rig.Score.timer);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(57.5f, "28")]
    [InlineData(101.9f, "50")]
    [InlineData(-1.5f, "0")]
    public void The_counter_shows_the_score_of_the_camera_height(float height, string shown)
    {
        var rig = Make();

        rig.At(height);

        Assert.Equal(shown, rig.Score.scoreTxt!.Value);
    }

    [Fact]
    public void The_best_score_line_is_placed_once_in_the_first_frame_at_exactly_best_minus_10()
    {
        var rig = Make(storedBest: 37);

        // Height 52 is score 26, one short of 37 - 10 = 27. Height 54 is exactly 27 and places the
        // line.
        rig.At(52f);
        Assert.Empty(rig.Lines);
        rig.At(54f);
        var line = Assert.Single(rig.Lines);
        // Where the gun brings the view to score 38.
        Assert.Equal(75f, line.Position.Y);
        Assert.False(rig.Score.highscoreReached);
        // Height 55 is still score 27, so only the cleared flag prevents a second line.
        rig.At(55f);
        rig.At(60f);
        Assert.Single(rig.Lines);
    }

    [Fact]
    public void A_score_that_jumps_over_best_minus_10_places_no_line()
    {
        var rig = Make(storedBest: 37);

        // Heights 52 and 56 are scores 26 and 28, so no frame ever has the 27 that places the
        // line.
        rig.At(52f);
        rig.At(56f);
        rig.At(80f);

        Assert.Empty(rig.Lines);
        Assert.True(rig.Score.highscoreReached);
    }

    [Fact]
    public void With_no_best_score_no_line_is_ever_placed()
    {
        // The best score is 0, so the line would need a score of -10, which a camera climbing from
        // 0 cannot reach.
        var rig = Make();

        // The camera starts at 0 and only climbs.
        for (var h = 0f; h < 300f; h += 0.5f) rig.At(h);

        Assert.Empty(rig.Lines);
    }

    [Fact]
    public void At_score_50_a_dark_colour_is_drawn_and_blended_in_over_one_second()
    {
        var rig = Make();

        rig.At(100f);
        var target = rig.Score.newColor;
        Assert.True(rig.Score.change);
        Assert.InRange(target.R, (byte)0, (byte)19);
        Assert.InRange(target.G, (byte)0, (byte)19);
        Assert.InRange(target.B, (byte)0, (byte)19);
        Assert.Equal(200, target.A);
        // The frame that draws the colour does not blend yet; the background starts to move in the
        // next one.
        Assert.Equal(Sky, rig.Lens.BackgroundColor);

        // Each frame starts from the colour the previous one reached, so the blend closes in fast.
        rig.World.Driver.Frames(4);
        var early = rig.Lens.BackgroundColor;
        // Strictly between the two ends: after four frames the background has left the sky colour
        // but not yet reached the target.
        Assert.InRange(early.R, target.R + 1, Sky.R - 1);
        Assert.InRange(early.B, target.B + 1, Sky.B - 1);

        rig.World.Seconds(1);
        Assert.Equal(target, rig.Lens.BackgroundColor);
    }

    [Fact]
    public void No_new_colour_is_drawn_within_two_seconds_and_a_lingering_view_draws_again_after()
    {
        var rig = Make();
        rig.At(100f);
        var first = rig.Score.newColor;

        // Still inside the two seconds, so the view resting on score 50 must not draw again.
        rig.World.Seconds(1.9);
        Assert.Equal(first, rig.Score.newColor);
        Assert.True(rig.Score.change);

        rig.World.Seconds(0.2);
        Assert.True(rig.Score.change);
        // The restart is read from the timer, which goes back to 0, because a random draw could
        // repeat the same colour.
        Assert.True(rig.Score.timer < 0.2f, $"timer {rig.Score.timer}: the change did not start again");
    }

    [Fact]
    public void The_change_ends_after_two_seconds_once_the_score_has_moved_on()
    {
        var rig = Make();
        rig.At(100f);
        rig.World.Seconds(0.5);

        // Height 102 is score 51, off the multiple of 50, so the change can run out instead of
        // starting again.
        for (var i = 0; i < 120; i++) rig.At(102f);

        Assert.False(rig.Score.change);
        Assert.Equal(rig.Score.newColor, rig.Lens.BackgroundColor);
    }

    /// <summary>
    /// The multiple applies to the score, not the height: 150 is score 75 and 102 is 51. Heights 0,
    /// 1.5 and -1 give score 0, which is a multiple of 50, so only the height limit holds them
    /// back.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-1f)]
    [InlineData(3.9f)]
    [InlineData(102f)]
    [InlineData(150f)]
    public void No_colour_change_happens_below_height_4_or_off_a_multiple_of_50(float height)
    {
        var rig = Make();

        // Thirty frames leave time for a wrongly started blend to show in the background.
        for (var i = 0; i < 30; i++) rig.At(height);

        Assert.False(rig.Score.change);
        Assert.Equal(Sky, rig.Lens.BackgroundColor);
    }
}
