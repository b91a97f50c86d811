/*
 * Drives whole runs through the scene headless and compares what each one leaves behind.
 * PlayToDeath fires by a simple rule and then lets the gun fall; once the run is over its
 * recording is in RunTape.Last, and the tests set that against a retried run, turn it into a ghost
 * for a second run, or play it back. RunTape, Ghosts, GameState, Gun and Coroutines are static, so
 * the session is reset before and after each test, and a test must read RunTape.Last before it
 * starts another run.
 */
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;

namespace Quorvane.Game.Tests.Content;

/// <summary>"Retry this climb" on the death screen, through the shipped scene: the same seed and gun again, beside a ghost
/// that follows the first run's path step for step and changes nothing of the run.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RetryClimbTests : IDisposable
{
    private const string RetryButton = "Game Canvas/Death Screen/Panel/Retry";

    public RetryClimbTests() => GameState.ResetSession();

    public void Dispose()
    {
        // The observer is a static delegate that holds one test's pose list, so left in place it
        // would go on running in later tests.
        RunTape.StepObserved = null;
        GameState.ResetSession();
    }

    // The attentive player for a while, then hands off: the gun falls and the run dies within the test's time.
    private static void PlayToDeath(World w, int attentiveFrames = 900)
    {
        // The loop gives up after 7200 frames without a word; the assertion at the end tells a
        // death from a run that never finished.
        for (var frame = 0; frame < 60 * 120 && !w.RunOver; frame++)
        {
            // From frame attentiveFrames on, the trigger stays released whatever the angle, so no
            // shot delays the fall. With 0 the player never fires.
            w.Driver.HoldFire(frame < attentiveFrames && NearUpright());
            w.Frame();
        }
        w.Driver.HoldFire(false);
        Assert.True(w.RunOver, "the run did not end");
    }

    // The attentive player's rule, read from the run's gun as started through the menu.
    private static bool NearUpright()
    {
        if (Gun.ammo == 0 || !Coroutines.gun.Exists()) return false;
        var z = Coroutines.gun.GetChild(0).Rotation;
        // Angles above 180 become negative ones, so a lean to either side counts alike: 350
        // becomes -10 and passes, 330 becomes -30 and does not.
        return MathF.Abs(z > 180f ? z - 360f : z) <= 25f;
    }

    private static string Layers(World w) =>
        string.Join(", ", w.Scene.FindAll<Layer>().Select(l => $"{l.Node.Name}@{l.Node.Position.Y:0.00}"));

    private static IEnumerable<Node> Tree(Node node) => node.Children.SelectMany(Tree).Prepend(node);

    private static List<GhostPose> ObservePoses()
    {
        var poses = new List<GhostPose>();
        // The first pose added belongs to step 1 and has index 0, so the list must be empty and
        // observing before the run starts.
        RunTape.StepObserved = (_, _) =>
        {
            if (Gun.gunRight is { } g) poses.Add(new GhostPose(g.Position.X, g.Position.Y, g.Rotation));
        };
        return poses;
    }

    [Fact]
    public void Retry_reloads_with_the_same_seed_and_gun_and_the_ghost_walks_the_first_run_s_poses_step_for_step()
    {
        var w = new World(seed: 5, store: SceneTaps.ReturningSave());
        w.Frames(2);
        var poses = ObservePoses();
        // Gun 3, not the carousel's: the retry must take the run's own gun.
        Assert.True(w.Game.StartReplay(3));
        w.Seconds(0.5);
        var seed = RunTape.SceneSeed;
        var layers = Layers(w);
        PlayToDeath(w);
        // The retried run takes steps too; with the observer still set they would lengthen the
        // list that the ghost is measured against.
        RunTape.StepObserved = null;
        var first = RunTape.Last!;
        Assert.Equal(3, first.Gun);
        var retry = w.Path(RetryButton);
        Assert.True(retry.IsLive, "the death screen shows no retry");

        w.Seconds(1);
        MenuStart.Tap(w, retry);
        w.Seconds(0.6);
        Assert.Equal(2, w.LoadedScenes.Count);
        w.Seconds(0.35);

        Assert.True(Coroutines.gun.Exists(), "the retried run did not start");
        Assert.Equal(Data.gunsGame[3].Name, Coroutines.gun.Name);
        Assert.Equal(seed, RunTape.SceneSeed);
        Assert.Equal(layers, Layers(w));
        Assert.True(RunTape.Running, "the retried run is not recorded");
        var ghost = Ghosts.Current!;
        Assert.Equal(first.Result.PoseChecksum, ghost.Trail!.PoseChecksum);
        Assert.Equal(poses.Count, ghost.Trail.Steps);
        // With no collider or body anywhere in its tree, the ghost has nothing the physics could
        // push or let touch a pickup.
        Assert.DoesNotContain(Tree(ghost.Node).SelectMany(n => n.Components), c => c is Quorvane.Engine.Physics.Collider2D or Quorvane.Engine.Physics.Rigidbody2D);

        // The player lets the gun fall at once; the ghost climbs on along the first run's path.
        var checkedSteps = 0;
        while (ghost.Playing)
        {
            w.Frame();
            // The frame just played may have ended the ghost, and then there is no pose left to
            // compare.
            if (!ghost.Playing) break;
            var recorded = poses[ghost.Step - 1];
            Assert.InRange(MathF.Abs(ghost.Pose.X - recorded.X), 0, TrailCoding.PositionError + 1e-5f);
            Assert.InRange(MathF.Abs(ghost.Pose.Y - recorded.Y), 0, TrailCoding.PositionError + 1e-5f);
            // Rotations are compared the short way round: 359 against 1 differs by 358, and the
            // smaller of 358 and 2 is taken.
            var turn = MathF.Abs(ghost.Pose.Rotation - recorded.Rotation) % 360f;
            Assert.InRange(MathF.Min(turn, 360f - turn), 0, TrailCoding.RotationError + 1e-3f);
            checkedSteps = ghost.Step;
        }
        // The frame in which the ghost ends is not compared, so the last step checked may fall a
        // little short of the count.
        Assert.True(checkedSteps > poses.Count - 5, $"the ghost stopped at step {checkedSteps} of {poses.Count}");
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_run_with_a_ghost_beside_it_ends_as_the_same_run_without_one()
    {
        // Builds a new world from the same seed each time, and hands the ghost over before Play is
        // pressed because it is meant for the next run to start.
        RunRecording Play(GhostTrail? ghost, out GhostGun? played)
        {
            var w = new World(seed: 5, store: SceneTaps.ReturningSave());
            w.Frames(2);
            Ghosts.PlayInNextRun(ghost);
            MenuStart.PressPlay(w);
            played = Ghosts.Current;
            PlayToDeath(w, attentiveFrames: 1500);
            return RunTape.Last!;
        }

        var alone = Play(null, out var none);
        var trail = TrailRecorder.Finish(alone);
        var beside = Play(trail, out var ghost);

        Assert.Null(none);
        Assert.NotNull(ghost);
        // A ghost that stopped early would make the equalities below prove little.
        Assert.True(ghost.Step > 500, $"the ghost played only {ghost.Step} steps");
        Assert.Equal(alone.Seed, beside.Seed);
        Assert.Equal(alone.Result, beside.Result);
        Assert.Equal(alone.Events, beside.Events);
    }

    [Fact]
    public void A_replay_s_death_offers_no_retry()
    {
        var w = new World(seed: 5, store: SceneTaps.ReturningSave());
        w.Frames(2);
        MenuStart.PressPlay(w);
        PlayToDeath(w, attentiveFrames: 0);
        // The button is live after a real death, which shows that the path is right and gives the
        // final check its meaning.
        Assert.True(w.Path(RetryButton).IsLive);

        RunTape.PlayBack(RunTape.Last!);
        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);
        Assert.True(w.Game.StartReplay(RunTape.Playing!.Gun));
        for (var frame = 0; frame < 60 * 120 && RunTape.Replayed is null; frame++) w.Frame();

        // A replay's death settles its result only: no death screen, so nothing to retry.
        Assert.NotNull(RunTape.Replayed);
        Assert.Null(ClimbRetry.Offered);
        Assert.False(w.Path(RetryButton).IsLive, "a replay's death offers a retry");
        RunTape.StopPlayBack();
    }
}
