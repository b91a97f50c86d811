using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene played headless past the death trigger: a run is over at its first death, whatever the player does after it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunOverTests
{
    public RunOverTests() => GameState.ResetSession();

    /// <summary>What a player or the level can do in the moments after the death, before the gun leaves play.</summary>
    public enum AfterDeath
    {
        HoldFireKey,
        FireWhenUpright,
        CoinBelow,
        BoosterBelow,
        RefillBelow,
    }

    public static TheoryData<AfterDeath> Cases() => [.. Enum.GetValues<AfterDeath>()];

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_the_first_death_nothing_moves_the_gun_counts_a_pickup_or_changes_the_score_best_or_upload(AfterDeath after)
    {
        var w = MenuStart.StartedRun(bestScore: 0);
        // No input: the opening kick wears off and the gun falls into the death trigger.
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 10), "the gun never died");
        var settled = Settled.Of(w);
        var gun = Coroutines.gun!;
        var topAfterDeath = float.MinValue;
        var startY = BodyInView(gun).Position.Y;

        switch (after)
        {
            case AfterDeath.CoinBelow: PlaceBelow(w, gun, "Prefabs/Pickups/Coin"); break;
            case AfterDeath.BoosterBelow: PlaceBelow(w, gun, "Prefabs/Pickups/Booster"); break;
            case AfterDeath.RefillBelow: PlaceBelow(w, gun, "Prefabs/Pickups/Refill"); break;
        }
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            var fire = after switch
            {
                AfterDeath.HoldFireKey => true,
                AfterDeath.FireWhenUpright => gun.ActiveSelf && Gun.ammo > 0 && NearUpright(gun),
                _ => false,
            };
            w.Driver.HoldFire(fire);
            w.Frame();
            if (gun.ActiveSelf) topAfterDeath = MathF.Max(topAfterDeath, BodyInView(gun).Position.Y);
        }
        w.Driver.HoldFire(false);
        w.Frames(30);

        Assert.True(topAfterDeath <= startY, $"the gun rose from {startY} to {topAfterDeath} after the death");
        Assert.False(gun.ActiveSelf, "the gun did not leave play");
        Assert.Equal(settled, Settled.Of(w));
        Assert.Empty(w.Problems);
    }

    /// <summary>Everything a death settles or a pickup would change, taken at one moment.</summary>
    private sealed record Settled(
        string ScreenScore, string ScreenBest, string RunBest, int Best, int StoredBest, int Uploads, float View,
        int Coins, int StoredCoins, int RunCoins, int Ammo, int Shots, int Boosters, int Refills, int CoinsCollected, bool DeathScreen, bool RewardScreen)
    {
        public static Settled Of(World w)
        {
            var store = w.Store;
            return new Settled(
                Text(w, "Game Canvas/Death Screen/Panel/Score"), Text(w, "Game Canvas/Death Screen/Panel/Best"), Text(w, "Game Canvas/Best Score"),
                Score.highScore, store.GetInt(StoredKeys.HighScore), w.Web.Urls.Count(u => u.Contains("/add/", StringComparison.Ordinal)),
                w.Camera.Position.Y, Wallet.coins, store.GetInt(StoredKeys.Coins), Coin.coinCount, Gun.ammo, store.GetInt(StoredKeys.ShootTimes),
                store.GetInt(StoredKeys.CollectSpeed), store.GetInt(StoredKeys.CollectBullets), store.GetInt(StoredKeys.CollectCoins),
                w.DeathScreen.ActiveSelf, w.RewardScreen.ActiveSelf);
        }

        private static string Text(World w, string path) => w.Path(path).GetComponent<Text>()!.Value;
    }

    private static bool NearUpright(Node gun)
    {
        var z = gun.GetChild(0).Rotation;
        return MathF.Abs(z > 180 ? z - 360 : z) <= 25f;
    }

    // The copy nearer the middle of the view is the one the player sees.
    private static Rigidbody2D BodyInView(Node gun) =>
        gun.Children.OrderBy(c => MathF.Abs(c.Position.X)).First().GetComponent<Rigidbody2D>()!;

    private static void PlaceBelow(World w, Node gun, string template)
    {
        var body = BodyInView(gun);
        var pickup = w.Scene.Instantiate(World.Content.Load<Node>(template)!);
        pickup.Position = new Vector3(body.Position.X, body.Position.Y - 0.9f, 0);
    }
}
