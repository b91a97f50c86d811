/*
 * Checks how GameLoop turns frame time into fixed steps, when it swaps scenes, and how input and
 * random numbers behave. Setup builds a world with one StepCounter, which adds one for each
 * physics step, and a test then drives frames of chosen length and compares the count. The scene
 * tests replace world.Build before asking for a load, so only the new scene goes through their
 * code.
 */
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Loop;

public class StepCounter : Behaviour, IFixedUpdate
{
    /// <summary>
    /// Raised by the build callback of the scene load test and not by the component itself; being
    /// static, it outlives the scene it was raised in.
    /// </summary>
    public static int Loads;
    public int steps;

    public void OnFixedUpdate(in FrameTime time) => steps++;
}

public class GameLoopTests
{
    private static (World world, StepCounter counter) Setup(double frame, LoopSettings? settings = null)
    {
        var world = World.Standalone(() =>
        {
            var node = new Node("counter");
            node.AddComponent<StepCounter>();
            return [node];
        }, frame, settings);
        return (world, world.Scene.Roots[0].GetComponent<StepCounter>()!);
    }

    /// <summary>
    /// Each row covers one second: 60 frames of 1/60 s, 144 of 1/144 s, 50 of 0.02 s and 20 of 0.05
    /// s. At 0.02 s a step, that makes 50 steps.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 60, 50)]
    [InlineData(1.0 / 144.0, 144, 50)]
    [InlineData(0.02, 50, 50)]
    [InlineData(0.05, 20, 50)]
    public void The_accumulator_runs_fifty_physics_steps_per_second_at_any_frame_rate(double frame, int frames, int steps)
    {
        var (world, counter) = Setup(frame);
        world.Driver.Frames(frames);
        // The summed frame lengths can end a rounding error below the last step boundary, so one
        // step fewer is accepted, but never one more.
        Assert.InRange(counter.steps, steps - 1, steps);
    }

    [Fact]
    public void A_long_stall_catches_up_at_most_the_cap_and_drops_the_backlog()
    {
        // Steps of 0.02 s, at most 5 of them in a frame. The stall of 2 s would need 100.
        var (world, counter) = Setup(0.02, new LoopSettings(0.02, 5));
        world.Driver.FrameDelta = 2.0;
        world.Driver.Frame();
        Assert.Equal(5, counter.steps);
        world.Driver.FrameDelta = 0.02;
        world.Driver.Frame();
        // Exactly one more step: if the other 95 had been kept, this frame would have run up to
        // the cap again.
        Assert.Equal(6, counter.steps);
        // Close to zero means that no part of a step is left over from the stall either.
        Assert.InRange(world.Loop.Interpolation, 0f, 0.001f);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 50)]
    [InlineData(2.0, 100)]
    [InlineData(4.0, 200)]
    public void The_time_scale_runs_that_many_steps_per_second_of_frames(double scale, int steps)
    {
        var (world, counter) = Setup(1.0 / 60.0);
        world.Loop.TimeScale = scale;

        world.Driver.Frames(60);

        // At scale 0 the lower bound would be -1, so it is held at 0 and no step at all is
        // allowed.
        Assert.InRange(counter.steps, Math.Max(0, steps - 1), steps);
        // Frames are counted even when the scale is 0 and no physics runs.
        Assert.Equal(60, world.Loop.Scene!.Time.Frame);
    }

    [Fact]
    public void A_large_time_scale_catches_up_its_steps_within_the_frame_up_to_the_scaled_cap()
    {
        var (world, counter) = Setup(1.0 / 60.0, new LoopSettings(0.02, 5));
        world.Loop.TimeScale = 500;

        world.Driver.Frame();
        // 500 / 60 s is 8.33 s of game time, or 416.67 steps of 0.02 s, so 416 whole ones run. A
        // cap that stayed at 5 despite the scale would have stopped far earlier.
        Assert.Equal(416, counter.steps);

        // An unusable value puts the scale back to 1 and does not leave the 500 in place.
        world.Loop.TimeScale = double.NaN;
        Assert.Equal(1, world.Loop.TimeScale);
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_with_every_node_new_while_statics_survive()
    {
        StepCounter.Loads = 0;
        var (world, counter) = Setup(0.02);
        world.Build = scene =>
        {
            StepCounter.Loads++;
            var node = new Node("counter");
            node.AddComponent<StepCounter>();
            scene.Add(node);
        };
        var before = world.Scene;
        world.Loop.LoadScene("Test");
        // Asking for a load changes nothing yet, so code later in the same frame still works on
        // the old scene.
        Assert.Same(before, world.Scene);
        world.Driver.Frame();
        Assert.NotSame(before, world.Scene);
        Assert.False(before.IsLoaded);
        Assert.False(counter.Node.Exists());
        Assert.Equal(1, StepCounter.Loads);
        Assert.Equal(0, world.Scene.Roots[0].GetComponent<StepCounter>()!.steps);
    }

    [Fact]
    public void A_load_s_between_scenes_step_runs_once_after_the_old_scene_ended_and_before_the_new_one_is_built()
    {
        var journal = new List<string>();
        var world = World.Standalone(() => [Journaled("old", journal)]);
        world.Build = scene => { journal.Add("build"); scene.Add(Journaled("new", journal)); };
        world.Loop.BetweenScenes += _ => journal.Add("every load");
        // Drops the entries from building the first scene, so the list starts with the load under
        // test.
        journal.Clear();

        world.Loop.LoadScene("Test", () => journal.Add("between"));
        // A plain request later in the frame keeps the step.
        world.Loop.LoadScene("Test");
        world.Driver.Frame();
        // The step belonged to the earlier request and has been used up, so this load shows "every
        // load" with no "between" after it.
        world.Loop.LoadScene("Test");
        world.Driver.Frame();

        Assert.Equal(["old disabled", "every load", "between", "build", "new enabled", "new disabled", "every load", "build", "new enabled"], journal);
    }

    private static Node Journaled(string name, List<string> journal)
    {
        var node = new Node(name);
        node.AddComponent(new EnableJournal(name, journal));
        return node;
    }

    private sealed class EnableJournal(string name, List<string> journal) : Behaviour, IEnable, IDisable
    {
        public void OnEnable() => journal.Add(name + " enabled");

        public void OnDisable() => journal.Add(name + " disabled");
    }

    [Fact]
    public void Held_input_reports_one_press_then_held()
    {
        var world = World.Standalone();
        var input = world.Services.Input;
        var presses = 0;
        var held = 0;
        var node = world.Scene.Add(new Node("watch"));
        node.AddComponent(new Watcher(() => { if (input.FirePressed) presses++; if (input.FireHeld) held++; }));
        world.Driver.HoldFire(true);
        world.Driver.Frames(3);
        world.Driver.HoldFire(false);
        world.Driver.Frame();
        world.Driver.TapFire();
        world.Driver.Frame();
        // One press from the first of the three held frames and one from the tap. Held stays at 3,
        // so the tap's frame counts as a press but not as held.
        Assert.Equal(2, presses);
        Assert.Equal(3, held);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 21)).ToArray();
        var second = Enumerable.Range(0, 20).Select(_ => b.Range(0, 21)).ToArray();
        Assert.Equal(first, second);
        // The upper bound is exclusive, so Range(0, 21) gives 0 to 20; equal bounds, as in the
        // last line, give that value.
        Assert.All(first, v => Assert.InRange(v, 0, 20));
        Assert.Equal(3, a.Range(3, 3));
    }

    private sealed class Watcher(Action onUpdate) : Behaviour, IUpdate
    {
        public void OnUpdate(in FrameTime time) => onUpdate();
    }
}
