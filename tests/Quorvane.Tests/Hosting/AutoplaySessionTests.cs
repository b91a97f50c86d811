using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Tests.Support;
using Quorvane.Harness.Bot;

namespace Quorvane.Tests.Hosting;

/// <summary>The game's class-wide values belong to one scene at a time, so the tests that play the real game in-process run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AutoplayGameCollection
{
    public const string Name = "Autoplay game";
}

/// <summary>The autoplayer on the real game in-process: the menu, the name entry, the run, the end screens and the reload.</summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class AutoplaySessionTests : IDisposable
{
    // Two runs of a few thousand frames each, with the menus and end screens between them.
    private const int FrameLimit = 30_000;
    private readonly TempFolder _temp = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _temp.Dispose();

    private static string GameContent => Path.Combine(AppContext.BaseDirectory, "content");

    private (GameHost Host, HeadlessDriver Driver, AutoplaySession Session) Start(string? content = null, string scene = "Quorvane")
    {
        var host = TestHosts.Create(_temp, _log, content ?? GameContent, scene, "--seed", "3");
        var driver = new HeadlessDriver(host.Loop, HeadlessRun.FrameDelta);
        return (host, driver, new AutoplaySession(driver, host.Game));
    }

    private static List<AutoplayRunResult> Play(HeadlessDriver driver, AutoplaySession session, int runs, List<AutoplayPhase>? phases = null)
    {
        var results = new List<AutoplayRunResult>();
        for (var frame = 0; frame < FrameLimit && session.RunsCompleted < runs && session.Problem is null; frame++)
        {
            session.BeforeFrame();
            if (phases is not null && (phases.Count == 0 || phases[^1] != session.Phase)) phases.Add(session.Phase);
            driver.Frame();
            if (session.AfterFrame(out var result)) results.Add(result);
        }
        return results;
    }

    [Fact]
    public void Two_runs_go_through_the_name_entry_play_the_end_screens_and_the_reload_as_a_player_would()
    {
        var (host, driver, session) = Start();
        using var owned = host;
        var phases = new List<AutoplayPhase>();

        var results = Play(driver, session, runs: 2, phases);

        Assert.True(session.Problem is null, session.Problem);
        Assert.Equal([1, 2], results.Select(r => r.Run));
        // The first start's name entry took the typed name through its confirm button.
        Assert.Equal(AutoplayOptions.PlayerName, host.Store.GetString(StoredKeys.Username));
        Assert.Equal(AutoplayOptions.PlayerName, MainMenu.username);
        // Each run was started by the menu's Play and ended with a reload of the scene.
        Assert.Equal(2, host.Store.GetInt(StoredKeys.GamesPlayed));
        Assert.Equal(
            [AutoplayPhase.Menu, AutoplayPhase.Starting, AutoplayPhase.Running, AutoplayPhase.Ending, AutoplayPhase.Reloading,
             AutoplayPhase.Menu, AutoplayPhase.Starting, AutoplayPhase.Running, AutoplayPhase.Ending, AutoplayPhase.Reloading],
            phases);
        // The shots counted per run are the game's own shot counter, split by run.
        Assert.Equal(host.Store.GetInt(StoredKeys.ShootTimes), results.Sum(r => r.Shots));
        Assert.All(results, r => Assert.True(r.Shots > 0 && r.Frames > 60, r.ToString()));
        // An attentive player climbs: firing only near upright lifts the view well above the start.
        Assert.Contains(results, r => r.Score >= 10);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_player_holds_the_fire_key_only_while_the_gun_stands_near_upright_and_has_ammunition()
    {
        var (host, driver, session) = Start();
        using var owned = host;
        int held = 0, released = 0;

        for (var frame = 0; frame < FrameLimit && session.RunsCompleted < 1 && session.Problem is null; frame++)
        {
            session.BeforeFrame();
            if (session.Phase == AutoplayPhase.Running && host.Game.Run.InProgress)
            {
                var run = host.Game.Run;
                var upright = MathF.Abs(run.SignedGunAngle) <= FirePolicy.AttentiveWindow;
                Assert.True(session.FireHeld == (upright && Gun.ammo > 0), $"angle {run.GunAngle}, ammo {Gun.ammo}, fire {session.FireHeld}");
                // What the player decided is what the game reads as the fire key.
                driver.Frame();
                Assert.Equal(session.FireHeld, host.Services.Input.FireHeld);
                if (session.FireHeld) held++;
                else released++;
            }
            else
            {
                driver.Frame();
                if (session.Phase != AutoplayPhase.Running) Assert.False(host.Services.Input.FireHeld, $"fire held in {session.Phase}");
            }
            session.AfterFrame(out _);
        }

        Assert.True(session.RunsCompleted == 1, session.Problem);
        Assert.True(held > 0 && released > 0, $"held {held}, released {released}");
    }

    [Fact]
    public void A_run_that_ends_high_gets_the_reward_screen_claimed_before_continue()
    {
        var (host, driver, session) = Start();
        using var owned = host;
        var lifted = false;
        var rewardShown = false;
        var results = new List<AutoplayRunResult>();

        for (var frame = 0; frame < FrameLimit && session.RunsCompleted < 1 && session.Problem is null; frame++)
        {
            session.BeforeFrame();
            if (!lifted && session.Phase == AutoplayPhase.Running)
            {
                // The view and the gun are lifted together, far above the layers: the gun falls from there and the run ends high.
                var camera = host.Loop.Scene!.FindPath("Main Camera")!;
                camera.Position += new System.Numerics.Vector3(0, 250, 0);
                foreach (var copy in new[] { Gun.gunRight!, Gun.gunLeft! }) copy.MovePosition(copy.Position + new System.Numerics.Vector2(0, 250));
                lifted = true;
            }
            driver.Frame();
            rewardShown |= host.Loop.Scene!.FindPath("Game Canvas/Reward Screen")!.ActiveSelf;
            if (session.AfterFrame(out var result)) results.Add(result);
        }

        Assert.True(session.Problem is null, session.Problem);
        Assert.True(rewardShown, "the reward screen never showed");
        // Continue is on the death screen, which only the claim brings up over the reward screen: the run reloaded, so both were pressed.
        var run = Assert.Single(results);
        Assert.True(run.Score >= 100, run.ToString());
    }

    [Fact]
    public void A_scene_without_the_games_menu_is_reported_rather_than_played()
    {
        var (host, driver, session) = Start(TestHosts.FixtureContent, "Falling");
        using var owned = host;

        var results = Play(driver, session, runs: 1);

        Assert.Empty(results);
        Assert.Contains("'MenuCanvas/Buttons/Play'", session.Problem);
        Assert.Contains("Falling", session.Problem);
    }

    [Fact]
    public void A_refilled_gun_never_runs_dry_so_the_run_goes_on()
    {
        var (host, driver, session) = Start();
        using var owned = host;
        session.Refill = true;
        for (var frame = 0; frame < 3_000 && session.Phase != AutoplayPhase.Running; frame++)
        {
            session.BeforeFrame();
            driver.Frame();
            session.AfterFrame(out _);
        }
        Assert.Equal(AutoplayPhase.Running, session.Phase);

        for (var frame = 0; frame < 4_000; frame++)
        {
            session.BeforeFrame();
            driver.Frame();
            session.AfterFrame(out _);
        }

        // Far longer than a run lasts on one load, and with more shots than a load holds: the gun was loaded again.
        Assert.Equal(AutoplayPhase.Running, session.Phase);
        var load = host.Game.Run.FullAmmunition;
        Assert.True(host.Store.GetInt(StoredKeys.ShootTimes) > 2 * load, $"shots {host.Store.GetInt(StoredKeys.ShootTimes)}, a load {load}");
    }
}
