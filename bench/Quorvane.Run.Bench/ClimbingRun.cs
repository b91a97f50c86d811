using System.Numerics;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;
using Quorvane.Harness;

namespace Quorvane.Run.Bench;

/// <summary>
/// The real game, headless, with a run started through the menu by the autoplayer and kept climbing: the attentive
/// player fires near upright and an empty gun is loaded again at once. The store and log live in a temporary folder.
/// </summary>
internal sealed class ClimbingRun : IDisposable
{
    /// <summary>Frames played after the run starts before anything is measured: the opening kick is over and the gun is climbing.</summary>
    public const int WarmFrames = 300;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"quorvane-run-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
    private PhysicsWorld _world = null!;
    private nkast.Aether.Physics2D.Dynamics.World _library = null!;
    private Rigidbody2D[] _guns = [];
    private Pose[] _pinned = [];

    public ClimbingRun(int seed = 1)
    {
        Directory.CreateDirectory(_folder);
        string[] args = ["--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            $"--StorePath={Path.Combine(_folder, "preferences.db")}", $"--LogFile={Path.Combine(_folder, "quorvane.log")}"];
        if (!LaunchOptionsParser.TryParse(args, out var options, out var error)) throw new InvalidOperationException(error);
        Host = GameHost.Create(options, new HeadlessPlatform(), NullLog.Instance);
        if (Host.Problem is { } problem) throw new InvalidOperationException(problem);
        Driver = new HeadlessDriver(Host.Loop, HeadlessRun.FrameDelta);
        Session = new AutoplaySession(Driver, Host.Game) { Refill = true };
        Climb();
    }

    public GameHost Host { get; }

    public HeadlessDriver Driver { get; }

    public AutoplaySession Session { get; }

    /// <summary>Runs that ended although the gun was kept loaded (the autoplayer then plays the next one).</summary>
    public int Deaths { get; private set; }

    /// <summary>The camera's height: how far the run has climbed.</summary>
    public float Height => Host.Loop.Scene?.FindPath("Main Camera")?.Position.Y ?? 0f;

    /// <summary>One frame of the game with the player's input.</summary>
    public void Frame()
    {
        var wasRunning = Session.Phase == AutoplayPhase.Running;
        Session.BeforeFrame();
        Driver.Frame();
        Session.AfterFrame(out _);
        if (wasRunning && Session.Phase != AutoplayPhase.Running) Deaths++;
    }

    /// <summary>One step of the scene's physics world alone, from the pose the climb was pinned at (see <see cref="Pin"/>).</summary>
    public void PhysicsStep()
    {
        _world.FixedStep(new FrameTime(Host.Loop.Settings.FixedStep, Host.Loop.Settings.FixedStep, 0, 0));
        Restore();
    }

    /// <summary>One step of the library's world alone (no joins, teleports or contact delivery of ours; our contact callbacks still run), then the same putting back.</summary>
    public void LibraryStep()
    {
        _library.Step((float)Host.Loop.Settings.FixedStep);
        Restore();
    }

    /// <summary>Only the putting back of the gun copies that <see cref="PhysicsStep"/> does after its step, to tell its share.</summary>
    public void Restore()
    {
        for (var i = 0; i < _guns.Length; i++)
        {
            var (gun, pose) = (_guns[i], _pinned[i]);
            // Rotation first, so the move that follows puts the body in place in one go.
            gun.Node.Rotation = pose.Rotation;
            gun.MovePosition(pose.Position);
            gun.Velocity = pose.Velocity;
            gun.AngularVelocity = pose.Spin;
        }
    }

    /// <summary>Remembers the gun copies' pose now; every physics-only step starts from it, so the world stays the climb's world.</summary>
    public void Pin()
    {
        _world = Host.Loop.Scene!.FindSystem<PhysicsWorld>() ?? throw new InvalidOperationException("The scene has no physics world.");
        _library = _world.LibraryWorld;
        _guns = [Gun.gunRight ?? throw new InvalidOperationException("No gun in play."), Gun.gunLeft ?? throw new InvalidOperationException("No gun in play.")];
        _pinned = [.. _guns.Select(g => new Pose(g.Position, g.Rotation, g.Velocity, g.AngularVelocity))];
    }

    /// <summary>Layers every run is lifted by when it starts, so that it climbs that far up (float spacing and counters as a long climb has them).</summary>
    public int LiftLayers { get; set; }

    /// <summary>The ghost every run started by <see cref="Restart"/> plays beside its gun, or null for none.</summary>
    public GhostTrail? Ghost { get; set; }

    /// <summary>A fresh run laid from the session's random source put back to <paramref name="seed"/>: every call plays the same run.</summary>
    public void RestartFrom(int seed)
    {
        Host.Services.Random.Reseed(seed);
        Restart();
    }

    /// <summary>Reloads the scene and starts a fresh run: a gun that never runs dry ends up pinned under a blocker, so long measurements take fresh runs.</summary>
    public void Restart()
    {
        Host.Loop.LoadSceneNow(LaunchOptions.DefaultScene);
        Ghosts.PlayInNextRun(Ghost);
        Session.Restart();
        Climb();
    }

    // Every top node and the layer count move up by whole layers, as if the run had climbed there.
    private void Lift()
    {
        if (LiftLayers == 0) return;
        RunLift.Lift(Host.Loop.Scene!, LiftLayers);
        // The wallet far up a long session holds more coins than the counter keeps texts for.
        RunLift.FillWallet(10 * LiftLayers);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Climb()
    {
        for (var i = 0; i < AutoplaySession.MaxWaitFrames * 3 && Session.Phase != AutoplayPhase.Running; i++) Frame();
        if (Session.Phase != AutoplayPhase.Running) throw new InvalidOperationException($"The run did not start: {Session.Problem ?? Session.Phase.ToString()}");
        Lift();
        for (var i = 0; i < WarmFrames; i++) Frame();
        Pin();
    }

    private readonly record struct Pose(Vector2 Position, float Rotation, Vector2 Velocity, float Spin);
}
