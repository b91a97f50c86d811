/*
 * Checks the playback state of the Animator: which clip starts, how its time moves, and what play,
 * rewind, stop, disabling and speed do to time and pose. Most tests play the clip from
 * AnimationKit.Slide, which takes X from 0 to 4 in one second, so X is four times the clip time
 * and each quarter-second frame adds 1. A start or restart poses the node at time 0 at once, and
 * the next frame shows time 0 again before time begins to pass. Frame counts here are therefore
 * one higher than the number of quarter seconds played.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;
using static Quorvane.Engine.Tests.Animation.AnimationKit;

namespace Quorvane.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    [Fact]
    public void The_default_clip_plays_on_start_shows_its_first_frame_at_once_and_holds_its_last_frame_when_it_ends()
    {
        // X starts at 9 so that the 0 below can come only from the clip, while Y and Z must keep
        // their values, as the clip does not drive them.
        var (world, node, player) = World([Slide()], (n, _) => n.LocalPosition = new(9, 1, 3));

        Assert.Equal(0f, node.LocalPosition.X);
        Assert.True(player.IsPlaying("Slide"));
        var xs = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            world.Driver.Frame();
            xs.Add(node.LocalPosition.X);
        }

        // The first step shows time 0; then a quarter second a frame up to the end, which holds.
        Assert.Equal([0f, 1f, 2f, 3f, 4f, 4f, 4f, 4f], xs);
        Assert.Equal((1f, 3f), (node.LocalPosition.Y, node.LocalPosition.Z));
        Assert.False(player.IsPlaying());
        // An ended clip stays the current one, with its time at the end; Stop, by contrast, clears
        // it.
        Assert.Equal("Slide", player.CurrentClip?.Name);
        Assert.Equal(1f, player.Time);
    }

    /// <summary>
    /// A name wins over the index: "A" with index 1 plays A. An empty name leaves the choice to the
    /// index, and without PlayOnStart there is no current clip at all.
    /// </summary>
    [Theory]
    [InlineData("B", 0, true, "B")]
    [InlineData("", 1, true, "B")]
    [InlineData("", 0, true, "A")]
    [InlineData("A", 1, true, "A")]
    [InlineData("", 0, false, null)]
    public void The_default_clip_is_chosen_by_name_then_by_index_and_plays_on_start_only_when_asked(string defaultClip, int defaultIndex, bool playOnStart, string? expected)
    {
        var (_, _, player) = World([Slide("A"), Slide("B")], (_, p) =>
        {
            p.DefaultClip = defaultClip;
            p.DefaultIndex = defaultIndex;
            p.PlayOnStart = playOnStart;
        });

        Assert.Equal(expected, player.CurrentClip?.Name);
        Assert.Equal(expected is not null, player.IsPlaying());
    }

    [Fact]
    public void A_clip_played_before_the_player_first_runs_is_not_replaced_by_the_default_clip()
    {
        var (_, _, player) = World([Slide("A"), Slide("B")], (n, p) =>
        {
            // The inactive node keeps the player from starting, so that Play comes before its
            // start and the default clip, A, would be next in line.
            n.SetActive(false);
            p.Play("B");
        });
        player.Node.SetActive(true);

        Assert.True(player.IsPlaying("B"));
    }

    [Fact]
    public void Play_restarts_a_playing_clip_from_its_first_frame()
    {
        var (world, node, player) = World([Slide()]);
        world.Driver.Frames(3);
        Assert.Equal(2f, node.LocalPosition.X);

        player.Play("Slide");
        Assert.Equal((0f, 0f), (node.LocalPosition.X, player.Time));
        world.Driver.Frame();
        // The frame after a restart shows time 0 once more, so that the first pose is not skipped;
        // only the second one moves on.
        Assert.Equal(0f, node.LocalPosition.X);
        world.Driver.Frame();
        Assert.Equal(1f, node.LocalPosition.X);
    }

    [Fact]
    public void PlayIfNotPlaying_carries_on_a_playing_clip_but_starts_an_ended_or_different_one()
    {
        var (world, node, player) = World([Slide("A"), Slide("B")]);
        world.Driver.Frames(3);

        // Has no effect on a running clip: the next frame goes on from 0.5 to 0.75 s instead of
        // back to 0.
        player.PlayIfNotPlaying("A");
        world.Driver.Frame();
        Assert.Equal((3f, 0.75f), (node.LocalPosition.X, player.Time));

        // Runs past the end at 1 s, so the same call now has to start the clip anew.
        world.Driver.Frames(4);
        Assert.False(player.IsPlaying("A"));
        player.PlayIfNotPlaying("A");
        Assert.Equal((0f, true), (node.LocalPosition.X, player.IsPlaying("A")));

        world.Driver.Frames(2);
        player.PlayIfNotPlaying("B");
        Assert.Equal((0f, 0f, true), (node.LocalPosition.X, player.Time, player.IsPlaying("B")));
    }

    [Fact]
    public void A_disabled_player_keeps_its_place_and_carries_on_from_there_when_enabled_again()
    {
        var (world, node, player) = World([Slide()]);
        world.Driver.Frames(3);

        player.Enabled = false;
        world.Driver.Frames(5);
        Assert.Equal((2f, 0.5f, true), (node.LocalPosition.X, player.Time, player.IsPlaying("Slide")));

        player.Enabled = true;
        // Resuming is not a restart, so no frame is spent on showing the old time again: X goes
        // straight from 2 to 3.
        world.Driver.Frame();
        Assert.Equal(3f, node.LocalPosition.X);
    }

    [Fact]
    public void A_player_on_an_inactive_node_does_not_advance()
    {
        var (world, node, player) = World([Slide()]);
        world.Driver.Frames(2);
        node.SetActive(false);
        world.Driver.Frames(3);
        // Two frames gave 0.25 s, and the three on the inactive node added nothing.
        Assert.Equal(0.25f, player.Time);
    }

    [Fact]
    public void A_clip_played_on_a_disabled_player_changes_nothing_until_the_player_is_enabled()
    {
        // A screen whose fade-in is switched off shows as it is, rather than at the fade's first frame.
        var fade = Clip("FadeIn", 1f, tracks: [Track("", AnimatedProperty.Alpha, Key(0, 0f), Key(1, 1f))]);
        var (world, node, player) = World([fade], (n, p) =>
        {
            n.AddComponent<SpriteRenderer>();
            p.PlayOnStart = false;
            p.Enabled = false;
        });
        var renderer = node.GetComponent<SpriteRenderer>()!;

        player.Play("FadeIn");
        world.Driver.Frames(3);
        // The clip counts as playing even though the disabled player has not applied it: alpha is
        // still 255, not the 0 of the first key.
        Assert.Equal((255, 0f, true), (renderer.Color.A, player.Time, player.IsPlaying("FadeIn")));

        player.Enabled = true;
        world.Driver.Frame();
        Assert.Equal(0, renderer.Color.A);
    }

    [Fact]
    public void Rewind_shows_the_first_frame_at_once_even_on_a_disabled_player_and_a_later_PlayIfNotPlaying_resumes_from_there()
    {
        var (world, node, player) = World([Slide("Glow", loop: true)]);
        world.Driver.Frames(3);

        // A countdown rewinds its gift animation and switches it off every frame, then lets it run once more.
        for (var i = 0; i < 3; i++)
        {
            // The first pass rewinds an enabled player, the later ones a disabled one; both must
            // pose the node at once, without waiting for a frame.
            player.Rewind();
            player.Enabled = false;
            Assert.Equal((0f, 0f), (node.LocalPosition.X, player.Time));
            world.Driver.Frame();
        }
        player.Enabled = true;
        for (var i = 0; i < 3; i++)
        {
            // The rewound clip still counts as playing, so this call leaves it alone. If it
            // restarted the clip each time, X would stay at 0 instead of reaching 2 on the third
            // frame.
            player.PlayIfNotPlaying("Glow");
            world.Driver.Frame();
        }
        Assert.Equal((2f, 0.5f), (node.LocalPosition.X, player.Time));
    }

    [Fact]
    public void Stop_keeps_the_pose_and_nothing_advances_afterwards()
    {
        var (world, node, player) = World([Slide()]);
        world.Driver.Frames(3);
        player.Stop();
        world.Driver.Frames(3);
        Assert.Equal((2f, false, null), (node.LocalPosition.X, player.IsPlaying(), player.CurrentClip));
        // With no current clip there is nothing to rewind, so the pose stays.
        player.Rewind();
        Assert.Equal(2f, node.LocalPosition.X);
    }

    [Fact]
    public void An_unknown_clip_name_logs_one_warning_and_leaves_the_playing_clip_alone()
    {
        var (world, _, player) = World([Slide("Idle")]);
        world.Driver.Frames(2);

        player.Play("Nope");
        player.Play("Nope");
        // The third request for the same unknown name, through the other method, must not add a
        // warning either.
        player.PlayIfNotPlaying("Nope");
        world.Driver.Frame();

        var warning = Assert.Single(world.Log.Messages(LogLevel.Warning));
        Assert.Contains("\"Nope\"", warning);
        Assert.Contains("\"Idle\"", warning);
        Assert.Equal((true, 0.5f), (player.IsPlaying("Idle"), player.Time));
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Three frames let 0.5 s pass, which the speed multiplies: 2 gives 1 s and X = 4, 0.5 gives
    /// 0.25 s and X = 1. Negative speeds and NaN count as 0, so the clip stands at its start.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Speed_scales_the_time_that_passes_and_never_runs_a_clip_backwards(float speed, float expectedX)
    {
        var (world, node, player) = World([Slide()], (_, p) => p.Speed = speed);
        world.Driver.Frames(3);
        Assert.Equal(expectedX, node.LocalPosition.X);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_keeps_playing()
    {
        var (world, node, player) = World([Slide(loop: true)]);
        // Six frames make 1.25 s of play, which wraps to 0.25 s in a clip of one second.
        world.Driver.Frames(6);
        Assert.Equal((0.25f, 1f, true), (player.Time, node.LocalPosition.X, player.IsPlaying()));
    }

    [Fact]
    public void A_clip_of_length_zero_sets_its_pose_and_ends()
    {
        // Loop is set on purpose: a clip without length has nothing to repeat and must end all the
        // same.
        var pose = Clip("Hidden", 0f, loop: true, tracks: [Track("", AnimatedProperty.ScaleY, Key(0, 0.5f))]);
        var (world, node, player) = World([pose]);
        world.Driver.Frame();
        Assert.Equal((0.5f, false), (node.LocalScale.Y, player.IsPlaying()));
    }

    [Fact]
    public void Instantiated_copies_animate_their_own_nodes_from_a_fresh_start()
    {
        var template = new Node("Coin");
        var body = new Node("Body");
        body.SetParent(template);
        var player = template.AddComponent<Animator>();
        player.Clips = [Clip("Spin", 1f, loop: true, [Track("Body", AnimatedProperty.Rotation, Key(0, 0f), Key(1, 360f))])];
        var world = Quorvane.Harness.World.Standalone(frameDelta: Quarter);

        var first = world.Scene.Instantiate(template);
        world.Driver.Frames(2);
        // A copy of a live, playing node starts afresh and drives its own nodes, not the original's.
        var second = world.Scene.Instantiate(first);
        // The first copy is now at 0.75 s, or 270 degrees. The second began at 0 rather than at
        // the 0.25 s its source had reached, so it is at 0.25 s, or 90 degrees.
        world.Driver.Frames(2);

        Assert.Equal(270f, first.GetChild(0).LocalRotation);
        Assert.Equal(90f, second.GetChild(0).LocalRotation);
        Assert.Equal(0f, body.LocalRotation);
        // Only the two copies are counted, as the template itself was never put into the scene.
        Assert.Equal(2, world.Scene.FindSystem<AnimationSystem>()!.Count);
    }
}
