/*
 * Lets a gun fall under real physics past two triggers hung below the camera and checks that they
 * act in turn. The upper one, with Dead, ends the run: it shows the death screen, clears the run's
 * coins and stores the best score. The lower one, tagged BSide, takes the gun out of play. Each
 * half runs frames until its condition holds, with a cap so that a missed trigger fails the test
 * instead of hanging it.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Level;

/// <summary>A falling gun meeting the death trigger and then the bottom trigger through the physics, as in a run.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunEndTests
{
    public RunEndTests() => GameStatics.Reset();

    [Fact]
    public void A_falling_gun_ends_the_run_at_the_death_trigger_and_leaves_play_at_the_bottom_trigger()
    {
        GunRig? gun = null;
        Dead? dead = null;
        Node? deathScreen = null;
        var world = World.FromNodes(scene =>
        {
            var camera = scene.Add(new Node("Camera") { LocalPosition = new Vector3(0, 30, -1) });
            deathScreen = scene.Add(new Node("Death"));
            deathScreen.SetActive(false);
            var reward = scene.Add(new Node("Reward"));
            reward.SetActive(false);
            var deathTrigger = camera.Child("Death trigger");
            // Positions are relative to the camera at height 30, which puts this trigger at 24 and
            // the bottom one at 22. The gun starts at 26, so it meets them in that order.
            deathTrigger.LocalPosition = new Vector3(0, -6, 0);
            var deathCollider = deathTrigger.AddComponent<BoxCollider2D>();
            deathCollider.Size = new Vector2(20, 0.5f);
            deathCollider.FollowNode = true;
            dead = deathTrigger.AddComponent<Dead>();
            dead.deadMenu = deathScreen;
            dead.rewardMenu = reward;
            dead.cameraPosition = camera;
            var bottom = camera.Child("Bottom trigger", "BSide");
            bottom.LocalPosition = new Vector3(0, -8, 0);
            var bottomCollider = bottom.AddComponent<BoxCollider2D>();
            bottomCollider.Size = new Vector2(20, 0.5f);
            bottomCollider.FollowNode = true;
            gun = new GunRig(scene, new Vector2(0, 26), gravityScale: 1);
        });
        // Starting from 4 makes the later check for zero meaningful.
        GameState.SetRunCoins(4);

        Assert.True(world.Driver.RunUntil(() => deathScreen!.ActiveSelf, maxFrames: 180), "the gun never reached the death trigger");
        Assert.Equal(0, Coin.coinCount);
        // The camera height of 30, halved, gives 15, and both the static and the store must hold
        // it.
        Assert.Equal(15, Score.highScore);
        Assert.Equal(15, world.Store.GetInt(StoredKeys.HighScore));
        // Reaching the death trigger must not remove the gun; that is left to the bottom trigger.
        Assert.True(gun!.Gun.ActiveSelf);

        Assert.True(world.Driver.RunUntil(() => !gun.Gun.ActiveSelf, maxFrames: 180), "the gun never left play");
        Assert.False(gun.First.IsLive);
        Assert.False(gun.Second.IsLive);
    }
}
