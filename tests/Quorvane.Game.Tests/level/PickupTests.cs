/*
 * Checks what a booster, a refill and a blocker do themselves when the gun's collider, tagged
 * GunUI, enters them. Build makes a root with a Collider child that carries the pickup, and three
 * small factories add the clips, sound or sparks each kind needs. Tests call OnTriggerBegan
 * directly, let time pass, then read the root's animator, the recorded audio and whether the root
 * still exists. Only the refill removes itself.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Level;

/// <summary>The pickup side of boosters, refills and blockers.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupTests
{
    public PickupTests() => GameStatics.Reset();

    /// <summary>
    /// Makes a one-pickup world and runs a frame so that the pickup has started. The collider
    /// callback runs before the pickup is added and the root callback after it, so children added
    /// by the root callback come after Collider.
    /// </summary>
    private static (World World, Node Root, T Pickup) Build<T>(Action<Node> root, Action<Node> collider) where T : Behaviour, new()
    {
        Node? rootNode = null;
        T? pickup = null;
        var world = World.FromNodes(scene =>
        {
            rootNode = scene.Add(new Node("Pickup"));
            var node = rootNode.Child("Collider");
            collider(node);
            pickup = node.AddComponent<T>();
            root(rootNode);
        });
        world.Frame();
        return (world, rootNode!, pickup!);
    }

    private static (World World, Node Root, Speed Pickup) Booster() => Build<Speed>(
        root => root.AddPlayer(Parts.Clip("SpeedDestroy")),
        collider => collider.AddComponent<AudioSource>().Sound = "booster");

    private static (World World, Node Root, Bullet Pickup) Refill() => Build<Bullet>(
        root => root.AddPlayer(Parts.Clip("BulletDestroy")),
        _ => { });

    private static (World World, Node Root, Blocker Pickup) Blocker() => Build<Blocker>(
        root =>
        {
            // With two clips on the player, a result of Hit can be told apart from Idle.
            var player = root.AddPlayer(Parts.Clip("Idle"), Parts.Clip("Hit"));
            player.DefaultClip = "Hit";
            root.Child("Sparks").AddComponent<ParticleEmitter>();
        },
        _ => { });

    [Fact]
    public void A_booster_sounds_and_plays_its_clip_but_stays()
    {
        var (world, root, speed) = Booster();

        speed.OnTriggerBegan(Parts.Other("GunUI"));
        // Two seconds is well beyond the 0.7 at which a refill disappears, so a removal on the
        // same delay would show.
        world.Seconds(2);

        Assert.Equal(["booster"], world.Audio.Played.Select(p => p.Sound));
        Assert.Equal("SpeedDestroy", root.GetComponent<Animator>()!.Played());
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void A_refill_plays_its_clip_and_is_removed_after_0_7_seconds()
    {
        var (world, root, bullet) = Refill();

        bullet.OnTriggerBegan(Parts.Other("GunUI"));

        Assert.Equal("BulletDestroy", root.GetComponent<Animator>()!.Played());
        // The two waits bracket the delay: the root is still there at 0.65 seconds and gone by
        // 0.75.
        world.Seconds(0.65);
        Assert.False(root.IsDestroyed);
        world.Seconds(0.1);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void A_blocker_plays_its_hit_and_sparks_and_stays()
    {
        var (world, root, blocker) = Blocker();
        // Child 0 is Collider, made by Build. Sparks is added later and so is child 1.
        var sparks = root.GetChild(1).GetComponent<ParticleEmitter>()!;

        blocker.OnTriggerBegan(Parts.Other("GunUI"));
        world.Seconds(2);

        Assert.Equal("Hit", root.GetComponent<Animator>()!.Played());
        // BurstTime is NaN until the emitter bursts, so a real number proves that the sparks were
        // set off.
        Assert.False(double.IsNaN(sparks.BurstTime));
        Assert.False(root.IsDestroyed);
    }

    /// <summary>
    /// Pickups answer to the tag GunUI. Gun is among the rows to show that a similar tag is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("Gun")]
    [InlineData("Layer")]
    [InlineData("Blocker")]
    public void Pickups_ignore_everything_but_the_gun(string tag)
    {
        // Each kind gets its own world, so sounds and clips from one cannot hide a reaction of
        // another.
        var (boosterWorld, boosterRoot, speed) = Booster();
        speed.OnTriggerBegan(Parts.Other(tag));
        boosterWorld.Seconds(1);
        Assert.Empty(boosterWorld.Audio.Played);
        Assert.Null(boosterRoot.GetComponent<Animator>()!.Played());

        var (refillWorld, refillRoot, bullet) = Refill();
        bullet.OnTriggerBegan(Parts.Other(tag));
        refillWorld.Seconds(1);
        // Played gives null while no clip has been played, so this also shows that nothing starts
        // by itself.
        Assert.Null(refillRoot.GetComponent<Animator>()!.Played());
        Assert.False(refillRoot.IsDestroyed);

        var (blockerWorld, blockerRoot, blocker) = Blocker();
        blocker.OnTriggerBegan(Parts.Other(tag));
        blockerWorld.Frame();
        Assert.Null(blockerRoot.GetComponent<Animator>()!.Played());
        Assert.True(double.IsNaN(blockerRoot.GetChild(1).GetComponent<ParticleEmitter>()!.BurstTime));
    }
}
