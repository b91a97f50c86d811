/*
 * Runs GunFixture's gun in challenge mode and compares its shot count with the ammo used and the
 * stored star. xUnit builds a new instance per test, so the constructor and Dispose reset the
 * class-wide values around each one. Every test sets challenge mode and its active challenge
 * before building the fixture, whose own ResetStatics leaves those settings alone.
 */
using System.Numerics;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Progression.Support;

namespace Quorvane.Game.Tests.Run;

/// <summary>The gun in a challenge run: its start place and the shots it counts for the shooting challenge.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GunChallengeTests : IDisposable
{
    public GunChallengeTests() => ClassWideValues.Reset(StaticsReset.Session);

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    [Theory]
    [InlineData(true, -4f)]
    [InlineData(false, 0f)]
    public void A_challenge_run_starts_the_gun_at_0_minus_4_and_any_other_run_where_it_was_put(bool challengeMode, float y)
    {
        GameState.SetChallengeMode(challengeMode);

        // Built after the mode is set; one frame is enough for the gun to take its start place.
        var f = new GunFixture();
        f.Driver.Frame();

        Assert.Equal(new Vector3(0, y, 0), f.GunNode.Position);
        // The copies, and their bodies, go with it; the opening kick has only just begun.
        Assert.Equal(y, f.GunNode.GetChild(0).Position.Y, 1);
        Assert.Equal(y, f.Right.Node.Position.Y, 1);
        Assert.Equal(5.64f, f.GunNode.GetChild(1).Position.X, 3);
    }

    [Fact]
    public void With_the_shooting_challenge_on_each_started_shot_is_counted_once_whichever_trigger_holds_it()
    {
        GameState.SetChallengeMode(true);
        ChallengeMenu.challengeActive[ChallengeTable.Shots] = true;
        var f = new GunFixture(fullAmmo: 50);
        Assert.Equal(0, f.Gun.shotsFired);
        f.Settle();

        // Both triggers held: one shot per recoil, not two.
        GameState.SetTouching(true);
        f.Driver.HoldFire(true);
        // 0.35 s is about 17 steps and a recoil lasts five, so at most four shots fit; counting
        // each trigger separately would go past that.
        f.Driver.Seconds(0.35);
        GameState.SetTouching(false);
        f.Driver.HoldFire(false);
        f.Driver.Seconds(0.2);

        Assert.Equal(50 - Gun.ammo, f.Gun.shotsFired);
        Assert.InRange(f.Gun.shotsFired, 2, 4);
    }

    [Fact]
    public void The_thirtieth_shot_earns_the_first_star_of_the_shooting_challenge()
    {
        GameState.SetChallengeMode(true);
        ChallengeMenu.challengeActive[ChallengeTable.Shots] = true;
        GameState.SetChallenge(4, ChallengeTable.Shots);
        // Forty rounds leave ten to spare, so the gun cannot run empty before the thirtieth shot.
        var f = new GunFixture(fullAmmo: 40);
        var window = ChallengeWindowPart.Add(f.Driver.Scene);
        f.Settle();

        f.Driver.HoldFire(true);
        // Stopping at 29 first shows the star is still unearned one shot short of the threshold.
        Assert.True(f.Driver.RunUntil(() => f.Gun.shotsFired == 29, 600), "the gun never fired 29 shots");
        Assert.Equal(0, f.Store.GetInt("Challenge41"));
        Assert.True(f.Driver.RunUntil(() => f.Gun.shotsFired == 30, 60), "the thirtieth shot never came");
        f.Driver.HoldFire(false);

        Assert.Equal(1, f.Store.GetInt("Challenge41"));
        Assert.True(window.ActiveSelf);
    }

    [Fact]
    public void Without_the_shooting_challenge_shots_are_not_counted()
    {
        GameState.SetChallengeMode(true);
        ChallengeMenu.challengeActive[ChallengeTable.Points] = true;
        var f = new GunFixture();
        f.Settle();

        f.Driver.HoldFire(true);
        f.Driver.Seconds(0.35);

        // Shows that shots really left the default load of 10; without it a gun that never fired
        // would also give a count of zero.
        Assert.True(Gun.ammo < 10, "the gun did not fire");
        Assert.Equal(0, f.Gun.shotsFired);
    }
}
