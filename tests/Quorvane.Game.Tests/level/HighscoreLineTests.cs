/*
 * Tests the best-score marker: a contact tagged GunUI plays its fade clip, and an event at the end
 * of that clip destroys the node. Marker builds a node with a player and the component, then runs
 * a frame so that the component has picked up the player before a test sends a contact.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Level;

[Collection(GameStaticsCollection.Name)]
public sealed class HighscoreLineTests
{
    public HighscoreLineTests() => GameStatics.Reset();

    private static (World World, HighscoreLine Line, Animator Player) Marker()
    {
        HighscoreLine? line = null;
        Animator? player = null;
        var world = World.FromNodes(scene =>
        {
            var node = scene.Add(new Node("Highscore line"));
            // The clip lasts 0.5 s and calls DestroyObject by name at its end, so removal depends
            // on the clip playing through.
            player = node.AddPlayer(Parts.Clip("HighscoreFadeOut", 0.5f, endEvent: nameof(HighscoreLine.DestroyObject)));
            line = node.AddComponent<HighscoreLine>();
        });
        world.Frame();
        return (world, line!, player!);
    }

    [Fact]
    public void The_marker_takes_its_own_player_when_it_starts()
    {
        var (_, line, player) = Marker();

        Assert.Same(player, line.fadeOut);
    }

    [Fact]
    public void The_gun_passing_fades_the_marker_and_the_clip_end_removes_it()
    {
        var (world, line, player) = Marker();

        line.OnTriggerBegan(Parts.Other("GunUI"));

        Assert.Equal("HighscoreFadeOut", player.Played());
        // 0.3 s falls inside the clip, and the 0.6 s reached below is past its end.
        world.Seconds(0.3);
        Assert.False(line.Node.IsDestroyed);
        world.Seconds(0.3);
        Assert.True(line.Node.IsDestroyed);
    }

    [Theory]
    [InlineData("Gun")]
    [InlineData("Layer")]
    [InlineData("BSide")]
    [InlineData("gunui")]
    public void Anything_but_the_gun_is_ignored_and_the_marker_stays(string tag)
    {
        var (world, line, player) = Marker();

        line.OnTriggerBegan(Parts.Other(tag));
        // Twice the clip's length, so a fade started by mistake would have removed the marker by
        // now.
        world.Seconds(1);

        Assert.Null(player.Played());
        Assert.False(line.Node.IsDestroyed);
    }
}
