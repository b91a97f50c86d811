/*
 * Checks routines whose objects are used again instead of being created for every start. Pulse is
 * a small example: Run takes an idle body and fills in its fields, and Step then plays it by
 * index. The tests start it through an owner behaviour, advance frames of 0.1 seconds, and compare
 * both the log and the identity of the returned objects.
 */
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Routines;

/// <summary>Writes "label+" when it starts and "label-" a given time later.</summary>
public sealed class Pulse(List<string> log) : ReusableRoutine
{
    /// <summary>
    /// Belongs to one run at a time. Step reads it again after the wait, so filling in a body that
    /// is still running would change the label of its end line.
    /// </summary>
    private string _label = "";
    private double _seconds;

    public IEnumerator<Wait> Run(string label, double seconds)
    {
        // May return this object or a spare, so the arguments must be stored on the returned body
        // and not on this one.
        var body = Take<Pulse>();
        body._label = label;
        body._seconds = seconds;
        return body;
    }

    /// <summary>
    /// A spare shares the same log, so overlapping runs write into one list.
    /// </summary>
    protected override ReusableRoutine CreateSpare() => new Pulse(log);

    /// <summary>
    /// Returning true suspends the body for the given wait, after which the next index is played;
    /// returning false ends it.
    /// </summary>
    protected override bool Step(int index, out Wait wait)
    {
        wait = default;
        switch (index)
        {
            case 0:
                log.Add(_label + "+");
                wait = Wait.Seconds(_seconds);
                return true;
            case 1:
                log.Add(_label + "-");
                return false;
            default:
                return false;
        }
    }
}

public class ReusableRoutineTests
{
    private static (World World, Behaviour Owner, Pulse Pulse, List<string> Log) Setup()
    {
        Runner? runner = null;
        var world = World.Standalone(() =>
        {
            var node = new Node("runner");
            runner = node.AddComponent<Runner>();
            return [node];
        }, frameDelta: 0.1);
        var log = new List<string>();
        return (world, runner!, new Pulse(log), log);
    }

    [Fact]
    public void A_finished_routine_is_the_same_object_next_time_and_runs_from_its_first_step()
    {
        var (world, owner, pulse, log) = Setup();
        // Step 0 runs inside this call; the 0.2 second wait is over within the three frames that
        // follow.
        var first = owner.StartCoroutine(pulse.Run("a", 0.2), "Pulse");
        world.Driver.Frames(3);
        Assert.True(first.IsDone);

        var second = owner.StartCoroutine(pulse.Run("b", 0.2), "Pulse");
        world.Driver.Frames(3);

        // The object returned for the first run now stands for the second, so a kept reference
        // tells nothing more about the run it came from.
        Assert.Same(first, second);
        Assert.Equal(["a+", "a-", "b+", "b-"], log);
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Fact]
    public void Overlapping_starts_run_side_by_side_on_separate_bodies_that_are_kept_for_later()
    {
        var (world, owner, pulse, log) = Setup();
        // Still waiting when the next start comes, so that start cannot take the same body.
        var long1 = owner.StartCoroutine(pulse.Run("long", 0.8), "Pulse");
        var short1 = owner.StartCoroutine(pulse.Run("short", 0.15), "Pulse");
        Assert.NotSame(long1, short1);
        world.Driver.Frames(3);
        Assert.Equal(["long+", "short+", "short-"], log);

        // The spare is idle again and taken before a third body is made; the first still runs.
        var short2 = owner.StartCoroutine(pulse.Run("again", 0.15), "Pulse");
        world.Driver.Frames(6);

        Assert.Same(short1, short2);
        // The second short run ends about 0.5 seconds in and the long one at 0.8, both within the
        // nine frames.
        Assert.Equal(["long+", "short+", "short-", "again+", "again-", "long-"], log);
    }

    [Fact]
    public void A_stopped_routine_started_again_in_the_same_frame_runs_once_per_frame()
    {
        var (world, owner, pulse, log) = Setup();
        var first = owner.StartCoroutine(pulse.Run("a", 0.2), "Pulse");
        // Stops by the name given at the start. The body is idle at once, so the next start takes
        // it again within the same frame.
        owner.StopCoroutine("Pulse");
        var second = owner.StartCoroutine(pulse.Run("b", 0.2), "Pulse");
        world.Driver.Frames(4);

        Assert.Same(first, second);
        // No "a-" appears, and "b-" comes once: a leftover entry of the stopped run must not play
        // the reused body as well.
        Assert.Equal(["a+", "b+", "b-"], log);
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Fact]
    public void A_routine_ends_with_its_owner_node_and_is_idle_for_the_next_owner()
    {
        var (world, owner, pulse, log) = Setup();
        owner.StartCoroutine(pulse.Run("a", 1), "Pulse");
        owner.Node.SetActive(false);
        // Twelve frames are 1.2 seconds, past the 1 second wait, so a surviving routine would have
        // written "a-".
        world.Driver.Frames(12);
        owner.Node.SetActive(true);
        var again = owner.StartCoroutine(pulse.Run("b", 0.1), "Pulse");
        world.Driver.Frames(2);

        Assert.Equal(["a+", "b+", "b-"], log);
        Assert.True(again.IsDone);
    }
}
