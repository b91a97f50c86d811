/*
 * Checks when animation events fire, which component receives them and what a handler may do to
 * the player in mid-step. Each test builds a small world with AnimationKit, advances it through
 * world.Driver and reads the strings its journal components collected, where Mark writes
 * "label@time". A frame lasts 0.25 s unless a test changes it, and the first frame shows the clip
 * at time 0, so frame n lands on (n - 1) x 0.25 s; the frame counts below rest on that.
 * Journal.OnMark lets a test act from inside an event.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using static Quorvane.Engine.Tests.Animation.AnimationKit;

namespace Quorvane.Engine.Tests.Animation;

public class AnimationEventTests
{
    private static readonly AnimationEvent[] Marks =
    [
        // Written out of time order on purpose; two share a time and keep their written order.
        Event(1f, "Mark", "end"),
        Event(0.5f, "Mark", "mid"),
        Event(0f, "Mark", "start"),
        Event(0.5f, "Mark", "mid2"),
    ];

    [Fact]
    public void Events_fire_once_each_in_time_order_including_those_at_zero_and_at_the_length()
    {
        var (world, node, _) = World([Slide(events: Marks)]);
        var journal = node.GetComponent<Journal>()!;
        var perFrame = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            // Remembering the count before the frame lets each frame's own entries be cut out, so
            // the test sees in which frame an event fired and not just the order.
            var before = journal.Entries.Count;
            world.Driver.Frame();
            perFrame.Add(string.Join(" ", journal.Entries.Skip(before)));
        }

        // Frames 1, 3 and 5 land on 0, 0.5 and 1 s. The empty strings at the end show that a
        // finished clip does not repeat its last event.
        Assert.Equal(["start@0", "", "mid@0.5 mid2@0.5", "", "end@1", "", "", ""], perFrame);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_again_on_every_pass()
    {
        var (world, node, _) = World([Slide(loop: true, events: [Event(0f, "Mark", "a"), Event(0.5f, "Mark", "b"), Event(1f, "Mark", "c")])]);
        // Nine frames cover two full passes. The ninth lands on the loop point and fires both the
        // event at the length and the one at zero, which makes the seventh entry.
        world.Driver.Frames(9);

        Assert.Equal(["a@0", "b@0.5", "c@1", "a@0", "b@0.5", "c@1", "a@0"], node.GetComponent<Journal>()!.Entries);
    }

    [Fact]
    public void A_long_frame_over_a_short_loop_fires_the_events_of_every_pass_it_covers()
    {
        var tick = Clip("Tick", 0.25f, loop: true, events: [Event(0.1f, "Mark", "tick")]);
        var (world, node, player) = World([tick]);
        world.Driver.Frame();
        // From time 0, a step of 1.05 s covers four passes of 0.25 s and 0.05 s of a fifth. The
        // tick falls at 0.1, 0.35, 0.6 and 0.85 s; the next, at 1.1 s, is not reached.
        world.Driver.FrameDelta = 1.05;
        world.Driver.Frame();

        Assert.Equal(4, node.GetComponent<Journal>()!.Entries.Count);
        Assert.Equal(0.05f, player.Time, 4);
    }

    [Fact]
    public void A_handler_that_plays_another_clip_ends_the_old_clip_there_and_the_new_one_starts_at_its_first_frame()
    {
        var next = Clip("Next", 1f, tracks: [Track("", AnimatedProperty.PositionY, Key(0, 5f), Key(1, 9f))], events: [Event(0f, "Mark", "next")]);
        var first = Slide("First", events: [Event(0.5f, "Mark", "switch"), Event(0.5f, "Mark", "after"), Event(1f, "Mark", "end")]);
        var (world, node, player) = World([first, next]);
        var journal = node.GetComponent<Journal>()!;
        journal.OnMark = label => { if (label == "switch") player.Play("Next"); };

        // The third frame reaches 0.5 s, where "switch" starts the other clip, and "after" is
        // dropped despite sharing that time. Below, x is 1, the value at 0.25 s, and not 2,
        // because the interrupted step does not write its own pose.
        world.Driver.Frames(3);
        Assert.Equal(["switch@0.5"], journal.Entries);
        // The old clip's pose stays where its last step left it; the new clip shows its first frame at once.
        Assert.Equal(("Next", 0f, 1f, 5f), (player.CurrentClip!.Name, player.Time, node.LocalPosition.X, node.LocalPosition.Y));

        // The first of these frames fires the new clip's event at 0 and the second moves it to
        // 0.25 s, where y is 5 + 4 x 0.25 = 6.
        world.Driver.Frames(2);
        Assert.Equal(["switch@0.5", "next@0"], journal.Entries);
        Assert.Equal(6f, node.LocalPosition.Y);
    }

    [Fact]
    public void A_clip_whose_end_handler_replays_it_restarts_once_per_pass_without_running_away()
    {
        var (world, node, player) = World([Slide("Again", events: [Event(1f, "Mark", "again")])]);
        var journal = node.GetComponent<Journal>()!;
        journal.OnMark = _ => player.Play("Again");

        // The end is reached in frames 5 and 10, and each replay starts at 0 in the following
        // frame. Two entries therefore mean one restart per pass; a replay handled within the same
        // step could loop without end.
        world.Driver.Frames(11);

        Assert.Equal(2, journal.Entries.Count);
        Assert.True(player.IsPlaying("Again"));
    }

    [Fact]
    public void A_handler_that_destroys_the_node_lets_the_frame_finish_and_the_player_then_stops()
    {
        var clip = Slide("Fly", events: [Event(0.25f, "Mark", "hit"), Event(0.25f, "Mark", "same moment"), Event(0.5f, "Mark", "later")]);
        var (world, node, player) = World([clip]);
        var journal = node.GetComponent<Journal>()!;
        // Unlike a switch of clips, destroying the node does not cut off the events due in the
        // current step: "same moment" still fires, while "later" never does.
        journal.OnMark = label => { if (label == "hit") world.Scene.Destroy(node); };

        world.Driver.Frames(5);

        Assert.True(node.IsDestroyed);
        Assert.False(player.IsRunning);
        Assert.Equal(["hit@0.25", "same moment@0.25"], journal.Entries);
        // The player must also leave the animation system's list, or destroyed players would pile
        // up there.
        Assert.Equal(0, world.Scene.FindSystem<AnimationSystem>()!.Count);
    }

    [Fact]
    public void A_handler_that_disables_the_player_stops_the_step_there_and_the_rest_follows_once_enabled()
    {
        var clip = Slide("Pause", events: [Event(0.25f, "Mark", "stop"), Event(0.25f, "Mark", "rest"), Event(0.5f, "Mark", "later")]);
        var (world, node, player) = World([clip]);
        var journal = node.GetComponent<Journal>()!;
        journal.OnMark = label => { if (label == "stop") player.Enabled = false; };

        // The second frame stops at "stop", and the two frames after it pass with the player
        // disabled, so its time stays at 0.25.
        world.Driver.Frames(4);
        Assert.Equal(["stop@0.25"], journal.Entries);
        Assert.Equal(0.25f, player.Time);

        // Playback resumes between two events of the same time: "rest" must not be lost and "stop"
        // must not fire again.
        player.Enabled = true;
        world.Driver.Frames(2);
        Assert.Equal(["stop@0.25", "rest@0.25", "later@0.5"], journal.Entries);
    }

    [Fact]
    public void A_handler_that_switches_off_a_later_player_keeps_it_from_advancing_in_that_frame()
    {
        Node? other = null;
        var (world, node, player) = World([Slide(events: [Event(0.25f, "Mark", "hide")])], (n, _) =>
        {
            // The child has a player of its own, which is due after the parent's in the same
            // frame.
            other = new Node("Other");
            other.AddComponent<Animator>().Clips = [Slide()];
            other.SetParent(n);
        });
        node.GetComponent<Journal>()!.OnMark = _ => other!.SetActive(false);

        world.Driver.Frames(4);

        // The child is switched off in the second frame, before its turn. Had it still advanced in
        // that frame, its time would be 0.25.
        Assert.Equal(0f, other!.GetComponent<Animator>()!.Time);
        Assert.Equal(0.75f, player.Time);
    }

    [Fact]
    public void An_event_reaches_the_players_node_first_and_otherwise_the_first_descendant_with_the_method()
    {
        ChildJournal? child = null;
        // The clip has zero length, so both events are due in the first frame. Both components
        // have a Mark method, and the player's own node must win; OnlyHere exists only on the
        // ChildJournal two levels down, so the search has to go deeper than direct children.
        var clip = Clip("Shot", 0f, events: [Event(0f, "Mark", "spawn"), Event(0f, "OnlyHere")]);
        var (world, node, _) = World([clip], (n, _) =>
        {
            var barrel = new Node("Barrel");
            barrel.SetParent(n);
            var muzzle = new Node("Muzzle");
            muzzle.SetParent(barrel);
            child = muzzle.AddComponent<ChildJournal>();
        });
        world.Driver.Frame();

        Assert.Equal(["spawn@0"], node.GetComponent<Journal>()!.Entries);
        Assert.Equal(["only here"], child!.Entries);
    }

    /// <summary>
    /// Count, Scale and Flag take an int, a float and a bool, so the text must be converted before
    /// the call. "true" coming back as "True" shows the conversion, since that is how .NET prints a
    /// bool.
    /// </summary>
    [Theory]
    [InlineData("Count", "3", "count 3")]
    [InlineData("Scale", "0.5", "scale 0.5")]
    [InlineData("Flag", "true", "flag True")]
    [InlineData("Mark", "coin", "coin@0")]
    public void An_event_argument_written_as_text_reaches_the_handler_as_its_parameter_type(string method, string argument, string expected)
    {
        var (world, node, _) = World([Clip("Call", 1f, events: [Event(0f, method, argument)])]);
        world.Driver.Frame();
        Assert.Equal([expected], node.GetComponent<Journal>()!.Entries);
    }

    [Fact]
    public void An_event_without_a_receiver_logs_one_warning_and_the_other_events_still_fire()
    {
        var clip = Slide("Loose", loop: true, events: [Event(0f, "Nowhere"), Event(0.5f, "Mark", "ok")]);
        var (world, node, _) = World([clip]);
        // Ten frames reach 2.25 s, so "Nowhere" comes due at 0, 1 and 2 s but may warn only once,
        // while "ok" fires at 0.5 and 1.5 s.
        world.Driver.Frames(10);

        var warning = Assert.Single(world.Log.Messages(LogLevel.Warning));
        Assert.Contains("Nowhere", warning);
        Assert.Equal(2, node.GetComponent<Journal>()!.Entries.Count);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_events_after_it_still_fire()
    {
        var clip = Clip("Faulty", 1f, events: [Event(0f, "Throw"), Event(0f, "Mark", "after")]);
        // This is the only test here that switches strict off, and the only one whose handler
        // throws.
        var (world, node, _) = World([clip], strict: false);
        world.Driver.Frames(2);

        Assert.Equal(["after@0"], node.GetComponent<Journal>()!.Entries);
        var error = Assert.Single(world.Log.Messages(LogLevel.Error));
        Assert.Contains("animation event Throw", error);
        Assert.Contains("handler fault", error);
    }

    [Fact]
    public void A_receiver_destroyed_between_plays_is_looked_up_again()
    {
        var clip = Clip("Shot", 0f, events: [Event(0f, "OnlyHere")]);
        Node? first = null;
        var (world, node, player) = World([clip], (n, _) =>
        {
            first = new Node("First");
            first.AddComponent<ChildJournal>();
            first.SetParent(n);
        });
        world.Driver.Frame();
        // The frame that follows lets the removal take effect before a replacement exists. The
        // clip has already ended by then, so no event comes due without a receiver.
        world.Scene.Destroy(first);
        world.Driver.Frame();
        var second = new Node("Second");
        var replacement = second.AddComponent<ChildJournal>();
        second.SetParent(node);

        player.Play("Shot");
        world.Driver.Frame();

        // The first receiver's single entry shows that the replay did not go to the destroyed
        // component, and the empty warning list that the new one was found.
        Assert.Equal(["only here"], first!.GetComponent<ChildJournal>()!.Entries);
        Assert.Equal(["only here"], replacement.Entries);
        Assert.Empty(world.Log.Messages(LogLevel.Warning));
    }
}
