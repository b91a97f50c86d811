using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene played headless: the best-score line stands where the gun beats the best score.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BestScoreLineTests
{
    // How far below or above the line the gun hovers: well under a score point (two units), well over rounding.
    private const float Margin = 0.1f;

    public BestScoreLineTests() => GameState.ResetSession();

    [Theory]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(30)]
    [InlineData(37)]
    [InlineData(121)]
    public void A_gun_held_just_under_the_line_equals_the_best_and_just_over_it_beats_it(int best)
    {
        var w = MenuStart.StartedRun(bestScore: best);
        var gun = Coroutines.gun!;
        // The test flies the gun: no shots, no boosters, no gravity; the camera follows it as in play.
        gun.GetComponent<Gun>()!.Enabled = false;
        var bodies = gun.Children.Select(c => c.GetComponent<Rigidbody2D>()!).ToArray();
        foreach (var body in bodies) body.GravityScale = 0;

        Node? line = null;
        var viewTopWhenPlaced = 0f;
        var y = bodies[0].Position.Y;
        // Up at 6 units a second, so the view passes every score on the way, until the line shows and the gun is just under it.
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            if (line is null)
            {
                line = w.Scene.Roots.FirstOrDefault(r => r.Name == "HighscoreLine" && !r.IsDestroyed);
                viewTopWhenPlaced = w.Camera.Position.Y + w.Camera.GetComponent<Quorvane.Engine.Rendering.Camera>()!.OrthographicSize;
            }
            var target = line is null ? float.MaxValue : line.Position.Y - Margin;
            if (y >= target) break;
            y = MathF.Min(y + 0.1f, target);
            Hold(w, bodies, y);
        }
        Assert.NotNull(line);
        Assert.Equal(0f, line.Position.X);
        Assert.True(line.Position.Y > viewTopWhenPlaced, $"the line at {line.Position.Y} appeared inside the view (top {viewTopWhenPlaced})");

        for (var frame = 0; frame < 120; frame++) Hold(w, bodies, y);
        Assert.Equal(best, w.CurrentScore);

        for (var frame = 0; frame < 120; frame++) Hold(w, bodies, line.Position.Y + Margin);
        Assert.Equal(best + 1, w.CurrentScore);
        Assert.True(line.IsDestroyed, "the line did not fade away once the gun was through it");
    }

    private static void Hold(World w, Rigidbody2D[] bodies, float y)
    {
        foreach (var body in bodies)
        {
            body.MovePosition(new Vector2(body.Position.X, y));
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
        }
        w.Frame();
    }
}
