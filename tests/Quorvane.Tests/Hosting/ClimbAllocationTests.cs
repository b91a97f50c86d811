using System.Numerics;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Replay;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Hosting;

/// <summary>
/// A climbing frame of the real game allocates nothing once the first runs have warmed the pools, at any height a run
/// can reach: near the start, and far up where float spacing is coarse and the counters have outgrown their cached
/// texts. The run is lifted by moving every top node and the layer count up by whole layers.
/// </summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class ClimbAllocationTests : IDisposable
{
    // A gun kept loaded ends up pinned under a blocker in the end, so the warm-up plays fresh runs of this many frames.
    private const int FramesPerRun = 1_000;
    private const int WarmRuns = 24;
    private const int MeasuredFrames = 600;
    private const string NoService = "http://127.0.0.1:9/lb/";
    private static readonly TimeSpan RefusalsIn = TimeSpan.FromMilliseconds(300);
    private readonly TempFolder _temp = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<int, int, bool> Heights => new()
    {
        // Layers lifted, coins in the wallet when the measured frames begin, a ghost climbing beside the gun. Above 2048
        // units a float's spacing passes a ten-thousandth; the wallet's balance and, at a million units, the score outgrow
        // the numbers kept as texts. Every run records its trail; the ghost plays one as well.
        { 2_000, 50_000, false },
        { 666_667, 2_000_000, false },
        { 2_000, 50_000, true },
    };

    // A ghost's trail longer than the measured run: a steady climb in arcs, turning.
    private static GhostTrail LongTrail()
    {
        var writer = new TrailWriter(1024);
        for (var i = 0; i < 5_000; i++) writer.Add(new GhostPose(MathF.Sin(i * 0.01f), i * 0.08f, i * 12.5f % 360f));
        return new GhostTrail(0, 0, 400, 1, writer.Steps, writer.Bytes.ToArray());
    }

    [Theory]
    [MemberData(nameof(Heights))]
    public void A_climbing_frame_allocates_nothing(int liftLayers, int coins, bool ghost)
    {
        // An answer of the board (a run's token, say) is taken in whichever frame it arrives, and reading it makes its
        // texts. With the built-in service on a busy machine the answers came in the measured frames, which then counted
        // them. Nothing listens on port 9, so every request is refused at once, and the measured frames wait until the
        // refusals are in.
        using var host = TestHosts.Create(_temp, _log, Path.Combine(AppContext.BaseDirectory, "content"), "Quorvane", "--seed", "5", $"--Web:LeaderboardUrl={NoService}");
        var driver = new HeadlessDriver(host.Loop, HeadlessRun.FrameDelta);
        var session = new AutoplaySession(driver, host.Game) { Refill = true };
        // The pools fill in the first runs of a session; a lifted run reuses what they hold.
        for (var run = 0; run < WarmRuns; run++)
        {
            StartRun(host, driver, session);
            for (var i = 0; i < FramesPerRun && session.Phase == AutoplayPhase.Running; i++) Frame(driver, session);
        }
        StartRun(host, driver, session, ghost ? LongTrail() : null);
        for (var i = 0; i < 100; i++) Frame(driver, session);
        RunLift.Lift(host.Loop.Scene!, liftLayers);
        RunLift.FillWallet(coins);
        for (var i = 0; i < 300 && session.Phase == AutoplayPhase.Running; i++) Frame(driver, session);
        Thread.Sleep(RefusalsIn);
        for (var i = 0; i < 10 && session.Phase == AutoplayPhase.Running; i++) Frame(driver, session);
        var startHeight = Height(host);

        long bytes = 0;
        var frames = 0;
        for (; frames < MeasuredFrames && session.Phase == AutoplayPhase.Running; frames++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(driver, session);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(frames == MeasuredFrames, $"The run ended after {frames} measured frames.");
        Assert.True(Height(host) > startHeight + 10, $"The run did not climb: {startHeight} to {Height(host)}.");
        var held = Wallet.coins;
        Assert.True(held > coins, "No coin was taken in the measured frames.");
        Assert.Equal(0, bytes);
        if (ghost) Assert.True(Ghosts.Current is { Playing: true, Step: > 800 }, $"the ghost is not playing: step {Ghosts.Current?.Step}");
        // The counters still read what they show.
        Assert.Equal(held.ToString(System.Globalization.CultureInfo.InvariantCulture), Wallet.coinsText!.Value);
    }

    private static void StartRun(GameHost host, HeadlessDriver driver, AutoplaySession session, GhostTrail? ghost = null)
    {
        host.Loop.LoadSceneNow(LaunchOptions.DefaultScene);
        Ghosts.PlayInNextRun(ghost);
        session.Restart();
        for (var i = 0; i < AutoplaySession.MaxWaitFrames * 3 && session.Phase != AutoplayPhase.Running; i++) Frame(driver, session);
        Assert.True(session.Phase == AutoplayPhase.Running, session.Problem ?? session.Phase.ToString());
    }

    private static void Frame(HeadlessDriver driver, AutoplaySession session)
    {
        session.BeforeFrame();
        driver.Frame();
        session.AfterFrame(out _);
    }

    private static float Height(GameHost host) => host.Loop.Scene!.FindPath("Main Camera")!.Position.Y;
}
