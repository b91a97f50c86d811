using Quorvane.Engine.Loop;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Routines;

/// <summary>Starts a step-timed wait from a physics step, or between steps, and notes the steps at which it begins and ends.</summary>
public sealed class StepWaiter : Behaviour, IFixedUpdate
{
    public long StartAtStep = 3;
    public double Seconds = 0.1;
    public readonly List<long> Marks = [];

    public void OnFixedUpdate(in FrameTime time)
    {
        if (Scene!.Routines.Step == StartAtStep) StartCoroutine(Wait());
    }

    public IEnumerator<Wait> Wait()
    {
        Marks.Add(Scene!.Routines.Step);
        yield return Quorvane.Engine.Routines.Wait.Steps(Seconds);
        // Resumed at the start of a step, before its fixed updates.
        Marks.Add(Scene!.Routines.Step);
    }
}

/// <summary>Waits counted in physics steps end at the same step whatever the frame rate.</summary>
public sealed class StepWaitTests
{
    public static TheoryData<double> FrameDeltas => [1.0 / 30, 1.0 / 60, 1.0 / 144, 1.0 / 240, 0.1];

    private static (World World, StepWaiter Waiter) Setup(double frameDelta)
    {
        StepWaiter? waiter = null;
        var world = World.Standalone(() =>
        {
            var node = new Node("waiter");
            waiter = node.AddComponent<StepWaiter>();
            return [node];
        }, frameDelta);
        return (world, waiter!);
    }

    [Theory]
    [MemberData(nameof(FrameDeltas))]
    public void A_wait_started_in_a_step_ends_the_same_number_of_steps_later_at_any_frame_rate(double frameDelta)
    {
        var (world, waiter) = Setup(frameDelta);

        world.Driver.Seconds(0.5);

        // 0.1 s is five steps of 0.02 s: started in step 3, over at the start of step 8.
        Assert.Equal([3L, 8L], waiter.Marks);
    }

    [Theory]
    [InlineData(0.25, 13)]
    [InlineData(0.0, 1)]
    [InlineData(0.001, 1)]
    [InlineData(1.0, 50)]
    public void Seconds_round_up_to_whole_steps_and_a_wait_takes_at_least_one(double seconds, long steps) =>
        Assert.Equal(steps, RoutineScheduler.StepsFor(seconds, 0.02));

    [Theory]
    [MemberData(nameof(FrameDeltas))]
    public void A_wait_started_between_steps_counts_from_the_next_step(double frameDelta)
    {
        var (world, waiter) = Setup(frameDelta);
        waiter.StartAtStep = -1;
        world.Driver.Seconds(0.1);
        var begun = world.Scene.Routines.Step;

        waiter.StartCoroutine(waiter.Wait());
        world.Driver.Seconds(0.3);

        // Five whole steps pass after the one already run: it resumes as step begun + 6 starts.
        Assert.Equal([begun, begun + 6], waiter.Marks);
    }

    [Fact]
    public void A_step_wait_never_resumes_in_a_frame_without_a_step()
    {
        var (world, waiter) = Setup(1.0 / 240);
        waiter.StartAtStep = 1;
        world.Driver.Seconds(0.05);
        var marks = waiter.Marks.Count;
        // Frames of 1/240 s: most run no step; the wait still ends only as its step begins.
        for (var i = 0; i < 40; i++)
        {
            var step = world.Scene.Routines.Step;
            world.Driver.Frame();
            if (waiter.Marks.Count > marks) Assert.NotEqual(step, world.Scene.Routines.Step);
            marks = waiter.Marks.Count;
        }
        Assert.Equal([1L, 6L], waiter.Marks);
    }
}
