/*
 * Exercises the death menu in a small hand-built scene: its own fade-in, and the Continue and
 * Retry paths that reload the game scene after a delay. Make builds a camera with the coroutine
 * runner, a canvas whose death node is switched off and a separate fade player, then runs one
 * frame. The tests switch the menu node on, run another frame, call a button handler where one is
 * under test and move the simulated clock on.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Level;

[Collection(GameStaticsCollection.Name)]
public sealed class DeadMenuTests
{
    public DeadMenuTests() => GameStatics.Reset();

    private static (World World, DeadMenu Menu, Animator Own, Animator Fade) Make()
    {
        DeadMenu? menu = null;
        Animator? own = null;
        Animator? fade = null;
        var world = World.FromNodes(scene =>
        {
            var camera = scene.Add(new Node("Camera"));
            var coroutines = camera.AddComponent<Coroutines>();
            var canvas = scene.Add(new Node("Canvas"));
            var death = canvas.Child("Death");
            own = death.AddPlayer(Parts.Clip("FadeIn"));
            menu = death.AddComponent<DeadMenu>();
            menu.coroutines = coroutines;
            fade = canvas.Child("Fade").AddPlayer(Parts.Clip("FadeIn"));
            menu.fade = fade;
            // Switched off before the first frame, so that a test's SetActive(true) is the first
            // time the menu is shown.
            death.SetActive(false);
        });
        world.Frame();
        return (world, menu!, own!, fade!);
    }

    [Fact]
    public void The_death_screen_fades_itself_in_when_first_shown()
    {
        var (world, menu, own, fade) = Make();
        Assert.Null(own.Played());

        menu.Node.SetActive(true);
        world.Frame();

        Assert.Equal("FadeIn", own.Played());
        Assert.Null(fade.Played());
    }

    [Fact]
    public void Continue_fades_the_screen_and_reloads_the_game_half_a_second_later()
    {
        var (world, menu, _, fade) = Make();
        menu.Node.SetActive(true);
        world.Frame();

        menu.Continue();

        Assert.Equal("FadeIn", fade.Played());
        // The two waits bracket the half-second delay: at 0.45 s only the first load is listed, at
        // 0.55 s the reload has joined it.
        world.Seconds(0.45);
        Assert.Equal(["Quorvane"], world.LoadedScenes);
        world.Seconds(0.1);
        Assert.Equal(["Quorvane", "Quorvane"], world.LoadedScenes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Retry_reloads_once_for_the_offered_run_s_seed_and_gun_and_without_an_offer_as_Continue_does(bool offered)
    {
        var (world, menu, _, fade) = Make();
        var run = new RunRecording("1.0", 7, 424242, 4, 0, [], new RunResult(18, 0, 0, 0, 900, 5));
        if (offered)
        {
            ClimbRetry.Offer(run);
            Ghosts.KeepIfBest(world.Store, new GhostTrail(run.Seed, run.Gun, 18, 5, 0, []));
        }
        menu.Node.SetActive(true);
        world.Frame();

        // Three presses during one fade must still give a single reload; the extra second waited
        // below would reveal a late second one.
        menu.Retry();
        menu.Retry();
        menu.Continue();

        Assert.Equal("FadeIn", fade.Played());
        world.Seconds(0.45);
        Assert.Equal(["Quorvane"], world.LoadedScenes);
        world.Seconds(0.1);
        world.Seconds(1);
        Assert.Equal(["Quorvane", "Quorvane"], world.LoadedScenes);
        // With an offer, the seed, gun and ghost score all come from the run built above; without
        // one, all three stay null.
        Assert.Equal(offered ? 424242 : null, RunTape.NextSceneSeed);
        Assert.Equal(offered ? 4 : null, ClimbRetry.Gun);
        Assert.Equal(offered ? 18 : null, Ghosts.Next?.Score);
    }
}
