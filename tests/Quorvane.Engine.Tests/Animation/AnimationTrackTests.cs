/*
 * Checks how the tracks of a clip find their target nodes and write colour, sprite, active state,
 * position, rotation and scale to them. The tests build a small world through AnimationKit, add
 * children to the player's node in the setup callback, step frames by hand and read the nodes or
 * components. The first frame after a start shows time 0 and later ones add the frame delta, so
 * three quarter-second frames land on 0.5 s. The colour and sprite tests go through Run; the
 * others build their own world.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;
using static Quorvane.Engine.Tests.Animation.AnimationKit;

namespace Quorvane.Engine.Tests.Animation;

public class AnimationTrackTests
{
    private static readonly Color Gold = new(255, 215, 0);
    private static readonly Sprite Open = new("Sprites/Open", "open.svg", 1, 1);
    private static readonly Sprite Shut = new("Sprites/Shut", "shut.svg", 1, 1);

    /// <summary>Plays one track on a child "Target" carrying the given component and returns it after the given seconds.</summary>
    private static T Run<T>(AnimationTrack track, double seconds, Action<T>? setup = null) where T : Component, new()
    {
        // Set by the setup callback, which World has run by the time it returns.
        T? component = null;
        var (world, _, _) = World([Clip("Clip", 1f, tracks: [track])], (n, _) =>
        {
            var target = new Node("Target");
            target.SetParent(n);
            component = target.AddComponent<T>();
            setup?.Invoke(component);
        });
        // This frame shows time 0 and uses up no clip time, so the whole of the wanted time is
        // left for the next one.
        world.Driver.Frame();
        if (seconds > 0)
        {
            // One long frame reaches the wanted time in a single step; for 0 seconds the pose at
            // time 0 is the result.
            world.Driver.FrameDelta = seconds;
            world.Driver.Frame();
        }
        return component!;
    }

    /// <summary>
    /// Expected values are the blend at 0.5 s. Channel keys run from 0 to 1 and are scaled to
    /// bytes: green half way from 0 to 0.2 is 0.1 * 255 = 25.5, rounded to 26, and 0.5 * 255 =
    /// 127.5 gives 128. The single-channel cases keep the rest of Gold, so a track that touches
    /// another channel fails.
    /// </summary>
    public static TheoryData<AnimatedProperty, AnimationKey[], Color> ColourCases => new()
    {
        { AnimatedProperty.Color, [Key(0, new Color(255, 0, 0)), Key(1, new Color(0, 0, 255, 0))], new Color(128, 0, 128, 128) },
        { AnimatedProperty.Alpha, [Key(0, 1f), Key(1, 0f)], Gold with { A = 128 } },
        { AnimatedProperty.ColorR, [Key(0, 1f), Key(1, 0f)], Gold with { R = 128 } },
        { AnimatedProperty.ColorG, [Key(0, 0f), Key(1, 0.2f)], Gold with { G = 26 } },
        { AnimatedProperty.ColorB, [Key(0, 0f), Key(1, 1f)], Gold with { B = 128 } },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Colour_tracks_blend_a_sprite_renderers_colour_and_leave_the_other_channels_alone(AnimatedProperty property, AnimationKey[] keys, Color expected)
    {
        var renderer = Run<SpriteRenderer>(Track("Target", property, keys), 0.5, r => r.Color = Gold);
        Assert.Equal(expected, renderer.Color);
    }

    /// <summary>
    /// Runs the same cases on a widget, so that colour tracks cannot come to depend on
    /// SpriteRenderer.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Colour_tracks_drive_any_coloured_widget_the_same_way(AnimatedProperty property, AnimationKey[] keys, Color expected)
    {
        var widget = Run<FakeWidget>(Track("Target", property, keys), 0.5, w => w.Color = Gold);
        Assert.Equal(expected, widget.Color);
    }

    /// <summary>
    /// A key takes over exactly at its own time: 0.25 s still shows Open, 0.5 s already shows Shut.
    /// The EaseIn on the second key must change nothing.
    /// </summary>
    [Theory]
    [InlineData(0.0, "Open")]
    [InlineData(0.25, "Open")]
    [InlineData(0.5, "Shut")]
    [InlineData(0.9, "Shut")]
    public void Sprite_tracks_swap_at_each_key_without_blending_on_renderers_and_widgets(double seconds, string expected)
    {
        var track = Track("Target", AnimatedProperty.Sprite, Key(0, Open), new AnimationKey { Time = 0.5f, Sprite = Shut, Easing = Easing.EaseIn });
        Assert.Equal($"Sprites/{expected}", Run<SpriteRenderer>(track, seconds).Sprite?.Name);
        Assert.Equal($"Sprites/{expected}", Run<FakeWidget>(track, seconds).Sprite?.Name);
    }

    /// <summary>
    /// The five frames show 0, 0.25, 0.5, 0.75 and 1 s, so just the third one falls between the key
    /// that switches the node on and the key that switches it off again.
    /// </summary>
    [Fact]
    public void An_active_track_switches_a_node_at_its_keys_and_the_nodes_behaviours_hear_of_it()
    {
        var journal = new List<string>();
        var track = Track("Target", AnimatedProperty.Active, Key(0, false), Key(0.5f, true), Key(0.75f, false));
        Probe? probe = null;
        var (world, _, _) = World([Clip("Blink", 1f, tracks: [track])], (n, _) =>
        {
            var target = new Node("Target");
            target.SetParent(n);
            probe = target.AddComponent<Probe>();
            probe.Label = "t";
            probe.Journal = journal;
        });
        var states = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            world.Driver.Frame();
            states.Add(probe!.Node.ActiveSelf);
        }

        Assert.Equal([false, false, true, false, false], states);
        // Switched off from the first frame, the node's behaviour wakes only when the track switches it on.
        Assert.Equal(["t.create", "t.enable", "t.disable"], journal.Where(e => e.EndsWith("able") || e.EndsWith("create")));
    }

    /// <summary>
    /// Three frames reach 0.5 s, half way along the tracks. The depth of 2 survives because a
    /// Position track writes x and y alone. A scale key given as the single number 1 counts for
    /// both axes, so its blend with (2, 0) is (1.5, 0.5). The child keeps its X of 5 and its Y
    /// scale of 3, which no track names.
    /// </summary>
    [Fact]
    public void Transform_tracks_set_local_position_rotation_and_scale_and_keep_depth()
    {
        var clip = Clip("Pose", 1f, tracks:
        [
            Track("", AnimatedProperty.Position, Key(0, new Vector2(0, 0)), Key(1, new Vector2(2, -4))),
            Track("", AnimatedProperty.Rotation, Key(0, 0f), Key(1, 360f)),
            Track("", AnimatedProperty.Scale, Key(0, 1f), Key(1, new Vector2(2, 0))),
            Track("[0]", AnimatedProperty.PositionY, Key(0, 1f), Key(1, 3f)),
            Track("[0]", AnimatedProperty.ScaleX, Key(0, 1f), Key(1, 0f)),
        ]);
        var (world, node, _) = World([clip], (n, _) =>
        {
            n.LocalPosition = new Vector3(7, 7, 2);
            var child = new Node("Child") { LocalPosition = new Vector3(5, 0, 0), LocalScale = new Vector2(1, 3) };
            child.SetParent(n);
        });
        world.Driver.Frames(3);

        Assert.Equal(new Vector3(1, -2, 2), node.LocalPosition);
        Assert.Equal(180f, node.LocalRotation);
        Assert.Equal(new Vector2(1.5f, 0.5f), node.LocalScale);
        Assert.Equal(new Vector3(5, 2, 0), node.GetChild(0).LocalPosition);
        Assert.Equal(new Vector2(0.5f, 3), node.GetChild(0).LocalScale);
    }

    /// <summary>
    /// The paths all lead to the same Hand: by name, by child index ([1] is Arm, the second child),
    /// through . and .. steps, and from the root with a leading slash.
    /// </summary>
    [Theory]
    [InlineData("Arm/Hand")]
    [InlineData("[1]/[0]")]
    [InlineData("./Arm/./Hand")]
    [InlineData("Leg/../Arm/Hand")]
    [InlineData("/Player/Arm/Hand")]
    public void Track_paths_follow_the_content_rules(string path)
    {
        var (world, node, _) = World([Clip("Wave", 1f, tracks: [Track(path, AnimatedProperty.PositionX, Key(0, 3f))])], (n, _) =>
        {
            new Node("Leg").SetParent(n);
            var arm = new Node("Arm");
            arm.SetParent(n);
            new Node("Hand").SetParent(arm);
        });
        world.Driver.Frame();
        Assert.Equal(3f, node.Find("Arm/Hand")!.LocalPosition.X);
        Assert.Empty(world.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("Ghost", AnimatedProperty.PositionX, "no node at \"Ghost\"")]
    [InlineData("[5]", AnimatedProperty.PositionX, "no node at \"[5]\"")]
    [InlineData("Plain", AnimatedProperty.Alpha, "Player/Plain has no SpriteRenderer or other coloured component")]
    [InlineData("Plain", AnimatedProperty.Sprite, "Player/Plain has no SpriteRenderer or other sprite component")]
    public void A_track_without_a_target_is_skipped_with_one_warning_and_the_others_still_play(string path, AnimatedProperty property, string problem)
    {
        // Looping and a second Play give the bad track many chances to complain, yet it may warn
        // once only. The second Play starts again from 0, so three frames bring the working track
        // to 0.5 s and X = 2.
        var clip = Clip("Mixed", 1f, loop: true, tracks:
        [
            Track(path, property, Key(0, 1f)),
            Track("", AnimatedProperty.PositionX, Key(0, 0f), Key(1, 4f)),
        ]);
        var (world, node, player) = World([clip], (n, _) => new Node("Plain").SetParent(n));
        world.Driver.Frames(3);
        player.Play("Mixed");
        world.Driver.Frames(3);

        var warning = Assert.Single(world.Log.Messages(LogLevel.Warning));
        Assert.Contains(problem, warning);
        Assert.Contains("Tracks[0]", warning);
        Assert.Equal(2f, node.LocalPosition.X);
    }

    [Fact]
    public void Targets_are_found_again_on_each_play_so_a_node_added_later_is_animated()
    {
        var clip = Clip("Flash", 1f, tracks: [Track("Flash", AnimatedProperty.Alpha, Key(0, 0.2f))]);
        var (world, node, player) = World([clip], (_, p) => p.PlayOnStart = false);
        player.Play("Flash");
        world.Driver.Frame();
        var flash = new Node("Flash");
        var renderer = flash.AddComponent<SpriteRenderer>();
        flash.SetParent(node);

        // Looks the path up again and now finds the node; the alpha of 0.2 becomes 0.2 * 255 = 51.
        player.Play("Flash");
        world.Driver.Frame();
        Assert.Equal(51, renderer.Color.A);
    }

    [Fact]
    public void A_track_on_a_node_destroyed_during_play_is_skipped_without_a_fault()
    {
        var clip = Slide("Both", loop: true);
        // The track from Slide moves the player's own node, which shows whether the clip runs on
        // after Spark is gone: two frames before and two after reach 0.75 s, where X is 3.
        clip.Tracks = [.. clip.Tracks, Track("Spark", AnimatedProperty.Rotation, Key(0, 0f), Key(1, 90f))];
        var (world, node, _) = World([clip], (n, _) => new Node("Spark").SetParent(n));
        world.Driver.Frames(2);
        world.Scene.Destroy(node.GetChild(0));
        world.Driver.Frames(2);
        Assert.Equal(3f, node.LocalPosition.X);
    }
}
