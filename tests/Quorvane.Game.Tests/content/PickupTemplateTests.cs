using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped pickups met by a real gun in the shipped scene: each takes effect once, however the gun lingers.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupTemplateTests
{
    public PickupTemplateTests() => GameStatics.Reset();

    [Theory]
    [InlineData("Refill", StoredKeys.CollectBullets, "refill")]
    [InlineData("Booster", StoredKeys.CollectSpeed, "booster")]
    [InlineData("Coin", StoredKeys.CollectCoins, "coin")]
    public void A_pickup_the_gun_passes_through_twice_counts_once_and_sounds_once(string template, string counter, string sound)
    {
        var (w, gun, pickup) = GunBelow(template);
        var coins = Wallet.coins;

        Sweep(w, gun, up: true);
        Sweep(w, gun, up: false);
        Sweep(w, gun, up: true);

        Assert.Equal(1, w.Store.GetInt(counter));
        Assert.Equal(1, w.Audio.Played.Count(p => p.Sound == sound));
        Assert.Equal(template == "Coin" ? coins + 1 : coins, Wallet.coins);
        Assert.Empty(w.Problems);
        // Coins and refills are gone within a second; a used booster stays, out of reach and out of sight.
        w.Seconds(1);
        if (template == "Booster") Assert.False(pickup.Find("Arrow")!.ActiveSelf);
        else Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void A_blocker_stops_the_gun_every_time_it_runs_in_and_stays()
    {
        var (w, gun, blocker) = GunBelow("BlockerBar");
        var body = gun.GetChild(0).GetComponent<Rigidbody2D>()!;
        var stops = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var frame = 0; frame < 120 && stops == pass; frame++)
            {
                foreach (var copy in gun.Children) copy.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 3);
                w.Frame();
                if (body.Velocity.Y == 0) stops++;
            }
            Sweep(w, gun, up: false);
        }

        Assert.Equal(2, stops);
        Assert.False(blocker.IsDestroyed);
        Assert.Equal(2, w.Audio.Played.Count(p => p.Sound == "blocker_hit"));
        Assert.Empty(w.Problems);
    }

    // A started run, its layers cleared away, whose gun floats without gravity 1.5 units under a fresh pickup.
    private static (World World, Node Gun, Node Pickup) GunBelow(string template)
    {
        var w = new World();
        foreach (var layer in w.Scene.Roots.Where(r => r.Tag == "Layer")) w.Scene.Destroy(layer);
        var gun = w.StartRun(0);
        w.Frames(2);
        foreach (var copy in gun.Children)
        {
            var body = copy.GetComponent<Rigidbody2D>()!;
            body.GravityScale = 0;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
        }
        var y = gun.GetChild(0).Position.Y;
        var pickup = w.Scene.Instantiate(World.Content.Load<Node>($"Prefabs/Pickups/{template}")!);
        pickup.Position = new Vector3(0, y + 1.5f, 0);
        w.Audio.Played.Clear();
        return (w, gun, pickup);
    }

    // Moves the gun 2.4 units up or down at 3 units a second: from under the pickup to just past it, so the way back
    // meets it again well within the 0.7 seconds a taken pickup lingers.
    private static void Sweep(World w, Node gun, bool up)
    {
        for (var frame = 0; frame < 48; frame++)
        {
            foreach (var copy in gun.Children) copy.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, up ? 3 : -3);
            w.Frame();
        }
    }
}
