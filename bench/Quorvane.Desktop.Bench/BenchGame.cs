using System.Numerics;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Game;
using Quorvane.Harness.Bot;
using Quorvane.Harness.Doubles;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// The game that the benchmarks run: the authored "Quorvane" scene with a run started at once when it exists, played
/// by the attentive player with an empty gun loaded again at once, so every frame measured is one of a climb (a gun
/// held firing all the time empties and falls within seconds, and the frames after it would be the end screens);
/// otherwise the stand-in climbing scene, whose camera and gun the benchmark moves upwards itself.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private const float ClimbSpeed = 3f;
    private const float LayersSpan = 12f;
    private readonly string _store = Path.Combine(Path.GetTempPath(), $"quorvane-bench-{Environment.ProcessId}.db");
    private readonly FirePolicy _player = FirePolicy.Attentive();
    private readonly Camera? _camera;
    private readonly Rigidbody2D? _gun;

    public BenchGame()
    {
        UsesRealScene = File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "Quorvane.json"));
        if (!LaunchOptionsParser.TryParse(Arguments(UsesRealScene, _store), out var options, out var error)) throw new InvalidOperationException(error);
        Host = GameHost.Create(options, new HeadlessPlatform(), NullLog.Instance);
        if (Host.Problem is { } problem) throw new InvalidOperationException(problem);
        if (UsesRealScene) return;
        _camera = Host.Loop.Scene!.FindAll<Camera>()[0];
        _gun = Host.Loop.Scene.FindPath("Gun")!.GetComponent<Rigidbody2D>();
    }

    /// <summary>True when the authored game scene is measured rather than the stand-in.</summary>
    public bool UsesRealScene { get; }

    public GameHost Host { get; }

    /// <summary>Which screen shows: a benchmark of climbing frames should end on the run's own.</summary>
    public RunScreen Screen => UsesRealScene ? Host.Game.Run.Screen : RunScreen.Run;

    /// <summary>Whether the player holds the fire key in the coming frame; an empty gun of the real scene is loaded again first.</summary>
    public bool FireHeld()
    {
        if (!UsesRealScene) return true;
        var run = Host.Game.Run;
        if (run.InProgress && run.Ammunition == 0) Host.Game.Reload();
        return _player.WantsFire(run);
    }

    /// <summary>The command line of a benchmark run of the game.</summary>
    public static string[] Arguments(bool realScene, string store) => realScene
        ? ["--start-run", $"--StorePath={store}"]
        : ["--scene", "Climb", $"--StorePath={store}"];

    /// <summary>Moves the stand-in's camera and gun up as a run would, wrapping over its layers so every frame sees the same amount of art.</summary>
    public void Climb(float seconds)
    {
        if (_camera is null || _gun is null) return;
        var y = _camera.Node.LocalPosition.Y + ClimbSpeed * seconds;
        if (y > LayersSpan) y -= LayersSpan;
        _camera.Node.LocalPosition = new Vector3(0, y, -1);
        _gun.Velocity = new Vector2(0, ClimbSpeed);
        _gun.AngularVelocity = 40f;
        if (_gun.Position.Y > y + 3f) _gun.MovePosition(new Vector2(0, y - 2f));
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var file in new[] { _store, _store + "-wal", _store + "-shm", _store + ".lock" })
        {
            try
            {
                File.Delete(file);
            }
            catch (IOException)
            {
            }
        }
    }
}
