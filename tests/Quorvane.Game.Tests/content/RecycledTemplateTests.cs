using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;
using Quorvane.Harness.Bot;

namespace Quorvane.Game.Tests.Content;

/// <summary>The templates a run makes over and over (layers, projectiles, shells) come back once destroyed instead of being copied anew.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RecycledTemplateTests
{
    private static List<(string Path, Node Template)> RecycledTemplates() =>
        [.. World.Content.AllResourcePaths()
            .Where(p => p.StartsWith("Prefabs/", StringComparison.Ordinal))
            .Select(p => (p, World.Content.LoadObject(p) as Node))
            .Where(t => t.Item2 is { Recycle: true })
            .Select(t => (t.p, t.Item2!))];

    [Fact]
    public void Every_layer_projectile_and_shell_is_recycled()
    {
        var paths = RecycledTemplates().Select(t => t.Path).ToList();

        Assert.Equal(21, paths.Count(p => p.StartsWith("Prefabs/Layers/", StringComparison.Ordinal)));
        Assert.Equal(6, paths.Count(p => p.StartsWith("Prefabs/Bullets/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_recycled_template_qualifies_and_its_destroyed_copy_is_the_next_one()
    {
        var world = new World();
        world.Driver.Frames(5);
        foreach (var (path, template) in RecycledTemplates())
        {
            var first = world.Scene.Instantiate(template);
            first.LocalPosition = new Vector3(0, -500, 0);
            world.Driver.Frames(2);
            world.Scene.Destroy(first);
            // The destroy applies at the end of the next frame, and the physics world lets go at the step after it.
            world.Driver.Frames(4);

            var again = world.Scene.Instantiate(template);

            Assert.True(ReferenceEquals(first, again), $"{path} was copied anew");
            world.Scene.Destroy(again);
            world.Driver.Frame();
        }
        Assert.DoesNotContain(world.Problems, p => p.Contains("recycling", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shell_removes_itself_after_its_toss()
    {
        var world = new World();
        world.Driver.Frames(5);
        var shell = world.Scene.Instantiate(Data.bulletShell!);

        world.Driver.Seconds(1);

        Assert.True(shell.IsDestroyed, string.Join(" | ", world.Problems));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 5)]
    [InlineData(5, 2)]
    public void A_seeded_run_plays_the_same_with_recycled_copies_as_with_copies_made_anew(int gun, int seed)
    {
        var fresh = AutoPlayer.Play(gun, FirePolicy.Attentive(), seed, maxSeconds: 120, recycle: false);
        var recycled = AutoPlayer.Play(gun, FirePolicy.Attentive(), seed, maxSeconds: 120);

        Assert.Equal(0, fresh.ReusedCopies);
        Assert.True(recycled.ReusedCopies > 10, $"only {recycled.ReusedCopies} copies were put back");
        Assert.Equal(
            (fresh.Score, fresh.Coins, fresh.Shots, fresh.Refills, fresh.Boosts, fresh.Seconds),
            (recycled.Score, recycled.Coins, recycled.Shots, recycled.Refills, recycled.Boosts, recycled.Seconds));
        Assert.Empty(recycled.Problems);
    }
}
