/*
 * Follows the run-start hint through a seeded World, once with a shot and once without. The first
 * test samples the hint's text colour frame by frame and then fires; the second lets the run end
 * by itself.
 */
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The run-start hint of the shipped scene.</summary>
[Collection("Game statics")]
public sealed class FireHintTests
{
    [Fact]
    public void The_hint_shows_from_the_run_s_start_and_pulses_until_the_first_shot_then_goes_for_the_rest_of_the_run()
    {
        var w = new World(seed: 5);
        var hint = w.Path("Game Canvas/Fire Hint");
        w.StartRun();
        w.Frame();
        Assert.True(hint.IsLive, "no hint at the start of the run");
        Assert.Equal("HOLD TO FIRE", hint.GetChild(0).GetComponent<Text>()!.Value);

        // Collects the distinct alpha values of 30 frames: a steady text would leave one, a pulse
        // leaves many.
        var alphas = new HashSet<byte>();
        for (var i = 0; i < 30; i++)
        {
            w.Frame();
            alphas.Add(hint.GetChild(0).GetComponent<Text>()!.Color.A);
        }
        Assert.True(alphas.Count > 5, "the hint does not pulse");
        Assert.True(hint.IsLive, "the hint went before any shot");

        w.Driver.HoldFire(true);
        w.Frames(2);
        w.Driver.HoldFire(false);
        Assert.False(hint.IsLive, "the hint stays after the first shot");
        w.Seconds(1);
        Assert.False(hint.IsLive);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_player_who_never_fires_keeps_the_hint_until_the_run_ends_and_the_end_screen_has_none()
    {
        var w = new World(seed: 5);
        var hint = w.Path("Game Canvas/Fire Hint");
        w.StartRun();
        // The limit of 60 * 30 = 1,800 makes a run that never ends fail here instead of hanging.
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 30), "the run did not end");
        // Still true because no shot was fired, so the hint below can only have gone because the
        // run ended.
        Assert.True(Gun.firstShot);
        w.Frames(2);
        Assert.False(hint.IsLive, "the hint shows through the death screen");
    }
}
