/*
 * Checks that the count of coins in a run starts again at zero for the next one. The theory
 * touches 24 coins, leaves the run, starts another and touches one more, then reads the run's
 * count, the stored milestone, the challenge's stars and the wallet. Leave has to end with the
 * scene reloaded and the main menu open, because Start taps its way on from there.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene played headless over two runs: the coins of one run never count towards the next.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunCoinsTests
{
    public RunCoinsTests() => GameState.ResetSession();

    public enum LeaveBy
    {
        PauseMenuButton,
        DeathAndContinue,
    }

    public enum StartBy
    {
        MainMenuPlay,
        CoinChallengePlay,
    }

    public static TheoryData<LeaveBy, StartBy> Cases()
    {
        var cases = new TheoryData<LeaveBy, StartBy>();
        // Pairs each way out with each way in, four cases in all, and a value added to either enum
        // joins by itself.
        foreach (var leave in Enum.GetValues<LeaveBy>())
        {
            foreach (var start in Enum.GetValues<StartBy>()) cases.Add(leave, start);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_run_counts_its_coins_from_zero_however_the_last_run_ended(LeaveBy leave, StartBy start)
    {
        var w = MenuStart.StartedRun();
        // 24 coins: one short of the second coins-in-one-run milestone and of the coin challenge's first star.
        TouchCoins(w, 24);
        Assert.Equal(24, Coin.coinCount);
        Assert.Equal(10, w.Store.GetInt(StoredKeys.OneSessionCoins));

        Leave(w, leave);
        Start(w, start);
        Assert.Equal(0, Coin.coinCount);
        // Had the 24 been carried over, this coin would be the 25th and would move both the stored
        // 10 and the challenge's 0.
        TouchCoins(w, 1);

        Assert.Equal(1, Coin.coinCount);
        Assert.Equal(10, w.Store.GetInt(StoredKeys.OneSessionCoins));
        Assert.Equal(0, w.Store.GetInt(StoredKeys.Challenge(0, ChallengeTable.Coins)));
        // The wallet does add up across runs: 24 and 1.
        Assert.Equal(25, Wallet.coins);
        Assert.Empty(w.Problems);
    }

    /// <summary>Puts coins on the gun copy in view and lets it touch them.</summary>
    private static void TouchCoins(World w, int count)
    {
        // The gun has more than one copy; the one with the smallest distance from x = 0 is taken
        // as the one in view.
        var copy = Coroutines.gun!.Children.OrderBy(c => MathF.Abs(c.Position.X)).First();
        var template = World.Content.Load<Node>("Prefabs/Pickups/Coin")!;
        for (var i = 0; i < count; i++) w.Scene.Instantiate(template).Position = copy.Position with { Z = 0 };
        // The touches are reported by the physics, so frames must pass before the counts are read.
        w.Frames(3);
    }

    private static void Leave(World w, LeaveBy leave)
    {
        if (leave == LeaveBy.PauseMenuButton)
        {
            MenuStart.Tap(w, w.Path("Game Canvas/Pause Button"));
            MenuStart.Tap(w, w.Path("Game Canvas/Pause Menu/Panel/Menu"));
        }
        else
        {
            Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 10), "the gun never died");
            w.Seconds(0.6);
            MenuStart.Tap(w, w.Path("Game Canvas/Death Screen/Panel/Continue"));
        }
        w.Seconds(0.7);
        // The opening load is the first scene and the reload after leaving is the second.
        Assert.Equal(2, w.LoadedScenes.Count);
        w.Frames(2);
        Assert.True(w.MenuCanvas.IsLive, "the reload did not open the main menu");
    }

    private static void Start(World w, StartBy start)
    {
        if (start == StartBy.MainMenuPlay)
        {
            MenuStart.PressPlay(w);
            return;
        }
        MenuStart.Tap(w, w.Path("MenuCanvas/Buttons/Challenges"));
        w.Seconds(0.4);
        var screen = w.Path("MenuCanvas/ChallengeScreen");
        // The challenge is reached by child index, so a change in the order of children in the
        // scene breaks this path.
        var coinChallenge = screen.Find("Board/Panel/List/Viewport/Content")!.GetChild(0).GetChild(1).GetChild(0).GetChild(ChallengeTable.Coins);
        MenuStart.Tap(w, coinChallenge);
        w.Seconds(0.4);
        MenuStart.Tap(w, screen.Find("Popup/Window")!.GetChild(4));
        w.Seconds(0.4);
        Assert.True(w.GameCanvas.IsLive, "the challenge's Play did not start a run");
        // Tells a run started as the coin challenge from a plain one, which would also show the
        // game canvas.
        Assert.True(ChallengeMenu.challengeActive[ChallengeTable.Coins]);
    }
}
