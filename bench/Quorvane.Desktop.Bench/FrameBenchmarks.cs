using BenchmarkDotNet.Attributes;
using Quorvane.App.Desktop;
using Raylib_cs;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// One desktop frame of a climbing run (input, the game's frame, drawing, presenting) against an empty raylib frame
/// (clear and present) in the same window, so the ratio says what the game adds on top of what raylib costs anyway.
/// Needs a display: run under xvfb-run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 20)]
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private const double Frame = 1.0 / 60.0;
    private readonly DesktopInput _input = new();
    private BenchGame _game = null!;
    private FrameRenderer _renderer = null!;
    private Viewport _view;

    [GlobalSetup]
    public void Setup()
    {
        if (DisplayProbe.Problem() is { } problem) throw new InvalidOperationException(problem + " Run the benchmarks under xvfb-run.");
        if (!DesktopApp.OpenWindow(540, 960, fullscreen: false)) throw new InvalidOperationException("The window did not open.");
        // Measure the work, not the wait for the display.
        Raylib.SetTargetFPS(0);
        _game = new BenchGame();
        Console.WriteLine(_game.UsesRealScene ? "// Scene: Quorvane, run started" : "// Scene: Climb (stand-in climbing run)");
        _renderer = new FrameRenderer(_game.Host, null, new FontLibrary(_game.Host.Log, FontLocator.Find(false), FontLocator.Find(true)));
        _view = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _game.Host.Loop.ScreenSize = _view.Size;
        // The first frames rasterize every sprite and load the fonts; that is start-up, not a frame.
        for (var i = 0; i < 30; i++) ClimbingFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Screen shown after the last frame: {_game.Screen}");
        _renderer.Dispose();
        _game.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void ClimbingFrame() => Climbing(FrameParts.All);

    /// <summary>The frame with the world drawn and the canvases left out: what the sprites and bursts cost.</summary>
    [Benchmark]
    public void ClimbingWorldDrawnOnly() => Climbing(FrameParts.World);

    /// <summary>The frame with the canvases drawn and the world left out: what the panels, gauges and texts cost.</summary>
    [Benchmark]
    public void ClimbingUiDrawnOnly() => Climbing(FrameParts.Ui);

    private void Climbing(FrameParts parts)
    {
        _renderer.Parts = parts;
        Update();
        Raylib.BeginDrawing();
        _renderer.Draw(_view);
        Raylib.EndDrawing();
    }

    /// <summary>The frame without drawing, presented empty: how the frame's cost splits between the game and its drawing.</summary>
    [Benchmark]
    public void ClimbingUpdateOnly()
    {
        Update();
        EmptyFrame();
    }

    private void Update()
    {
        var device = _input.Poll(_view, _game.Host.Services.Input.FireKey);
        DesktopInput.Apply(_game.Host.Services.Input, device with { FireHeld = _game.FireHeld() }, default);
        _game.Host.Loop.Frame(Frame);
        _game.Climb((float)Frame);
    }
}
