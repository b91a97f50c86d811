using System.Diagnostics;
using Quorvane.App.Hosting;
using Quorvane.Art;
using Quorvane.Engine.Logging;
using Quorvane.App.Settings;
using Quorvane.Game;
using Quorvane.Game.Replay;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// The game in a window: draws at the display's refresh rate while physics keeps its fixed step, keeps the 9:16
/// view letterboxed in any window shape, toggles borderless full screen on F11 and Alt+Enter, and closes cleanly.
/// </summary>
internal sealed class DesktopApp
{
    /// <summary>The longest frame the game is told about; a longer stall (a dragged window) is not caught up.</summary>
    public const double MaxFrameDelta = 0.25;

    /// <summary>The game time of each frame of a run driven by a script.</summary>
    public const double ScriptedFrameDelta = 1.0 / 60.0;

    private const string Title = "Quorvane";
    private const int FallbackRefreshRate = 60;

    private readonly GameHost _host;
    private readonly DesktopVibration? _vibration;
    private readonly DesktopInput _input = new();
    private readonly FrameGuard _guard;
    private readonly RunStats _stats = new();
    private int _framesAfterReplay;

    private readonly RunRecording? _replay;
    private readonly PreparedFonts _fonts;
    private readonly bool _warmUpAfterFirstFrame;
    private readonly DesktopPlatform _platform;
    private readonly RasterCache _art;

    private DesktopApp(GameHost host, DesktopPlatform platform, RunRecording? replay, PreparedFonts fonts, RasterCache art, bool warmUpAfterFirstFrame)
    {
        _art = art;
        _host = host;
        _platform = platform;
        _fonts = fonts;
        _warmUpAfterFirstFrame = warmUpAfterFirstFrame;
        _vibration = platform.Vibration;
        _replay = replay;
        _guard = new FrameGuard(host.Log);
    }

    /// <summary>
    /// Builds the game on a worker thread while the window opens, then runs frames until the player closes the
    /// window, the game quits, --frames is reached or <paramref name="stop"/> says so; returns the exit code.
    /// </summary>
    /// <remarks>
    /// The scene's first load runs on the worker; from the first frame on, the loop runs on this thread only.
    /// Opening the window and loading the game each take a few hundred milliseconds, so side by side they halve the wait.
    /// </remarks>
    public static int Run(LaunchOptions options, GameSettings settings, MemoryLog problems, Func<bool> stop)
    {
        if (options.ReplayPath is null) return Run(options, settings, problems, stop, replay: null);
        // A replay plays on a store of its own and takes no input but the back key, which ends it.
        if (!ReplayRun.TryPrepare(options, Console.Error, out var replay)) return ExitCodes.Usage;
        var scratch = ReplayRun.Scratch(ref settings);
        GameReplays.PlayBack(replay!);
        try
        {
            return Run(options, settings, problems, stop, replay);
        }
        finally
        {
            GameReplays.StopPlayBack();
            ReplayRun.RemoveScratch(scratch, Console.Error);
        }
    }

    private static int Run(LaunchOptions options, GameSettings settings, MemoryLog problems, Func<bool> stop, RunRecording? replay)
    {
        var platform = new DesktopPlatform();
        var building = Task.Run(() => StartupPhases.Noted("game host built", GameHost.Create(options, settings, problems, platform)));
        var cacheFolder = FrameRenderer.SpriteCacheFolder(settings);
        var fontFiles = Task.Run(() => StartupPhases.Noted("font files found", PreparedFonts.Find(cacheFolder)));
        var rasterCache = new RasterCache(cacheFolder);
        // When the last launch's first frame found all its sprites kept, this one most likely will, and the SVG renderer
        // (loading it is ~200 ms of a core) would only compete with the window's opening; it warms up after the first frame then.
        var warmUpFirst = !rasterCache.KeptLastFirstFrame();
        var warmUp = warmUpFirst ? Task.Run(() => StartupPhases.Noted("SVG renderer warmed up", SvgWarmUp.Run)) : Task.CompletedTask;
        var digest = Task.Run(() => StartupPhases.Noted("sprite cache keys warmed up", RasterCache.WarmUp));
        var icon = Task.Run(() => StartupPhases.Noted("window icon drawn", WindowIcon.Render(AppContext.BaseDirectory, problems, rasterCache)));
        var opened = StartupPhases.Noted("window opened", OpenWindow(settings.Window.Width, settings.Window.Height, settings.Window.Fullscreen));
        var host = building.GetAwaiter().GetResult();
        if (!opened)
        {
            platform.FirstFrameShown();
            host.Log.Error("The game window could not be opened (no usable OpenGL display).");
            host.Dispose();
            return ExitCodes.NoDisplay;
        }
        warmUp.Wait();
        digest.Wait();
        if (icon.GetAwaiter().GetResult() is { } pixels) WindowIcon.Apply(pixels);
        var fonts = fontFiles.GetAwaiter().GetResult();
        if (replay is not null && host.Problem is not null)
        {
            platform.FirstFrameShown();
            host.Log.Error($"The recording cannot be played: {host.Problem}");
            host.Dispose();
            Raylib.CloseWindow();
            return ExitCodes.NoScene;
        }
        // The replay plays with the game's own watch controls; their back closes the window.
        if (replay is not null) host.Game.WatchReplay(replay);
        return new DesktopApp(host, platform, replay, fonts, rasterCache, warmUpAfterFirstFrame: !warmUpFirst).Run(fonts.Library(host.Log), stop);
    }

    /// <summary>Opens the window at the configured size, shrunk to fit a smaller screen.</summary>
    public static bool OpenWindow(int width, int height, bool fullscreen)
    {
        // raylib's own lines stay off the console unless something failed; the game says what matters itself.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        var monitor = Raylib.GetCurrentMonitor();
        var screenHeight = Raylib.GetMonitorHeight(monitor);
        if (screenHeight > 0 && height > screenHeight * 0.9)
        {
            var fitted = (int)(screenHeight * 0.85);
            Raylib.SetWindowSize(Math.Max(90, fitted * width / height), fitted);
            Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - fitted * width / height) / 2), (screenHeight - fitted) / 2);
        }
        var hz = Raylib.GetMonitorRefreshRate(monitor);
        Raylib.SetTargetFPS(hz > 0 ? hz : FallbackRefreshRate);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }

    private int Run(FontLibrary fonts, Func<bool> stop)
    {
        var exitCode = ExitCodes.Ok;
        Task? firstFrameNotes = null;
        using (var renderer = new FrameRenderer(_host, _vibration, fonts))
        {
            StartupPhases.Mark("renderer made");
            var frames = _host.Options.Frames;
            var refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            long frame = 0;
            var scriptedRun = _host.Options.Script.Steps.Count > 0;
            while (!Raylib.WindowShouldClose() && !_host.Loop.QuitRequested && !stop() && (frames is null || frame < frames))
            {
                frame++;
                var view = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (!view.IsEmpty) _host.Loop.ScreenSize = view.Size;
                var device = _input.Poll(view, _host.Services.Input.FireKey);
                if (device.ToggleFullscreen) Raylib.ToggleBorderlessWindowed();
                // A second after the replayed run's death the window closes by itself (the controls' back closes it sooner).
                if (_replay is not null && GameReplays.Replayed is not null && ++_framesAfterReplay > refreshRate) break;
                DroppedFiles.HandTo(_host.Game);
                var scripted = _host.Options.Script.At(frame, view.Size / 2);
                var input = _host.Services.Input;
                DesktopInput.Apply(input, device, scripted);
                _stats.Count(input.FireHeld, input.PointerHeld);
                // A script names frames, so a scripted run gives every frame the same game time and replays alike
                // however fast the machine draws.
                var delta = scriptedRun ? ScriptedFrameDelta : FrameDelta(frame, Raylib.GetFrameTime(), refreshRate);
                _guard.Run((_host.Loop, delta), static s => s.Loop.Frame(s.delta));
                if (frame == 1) StartupPhases.Mark("first frame stepped");

                Raylib.BeginDrawing();
                renderer.Draw(view);
                if (frame == frames && _host.Options.ScreenshotPath is { } path && !Screenshot.Save(view, path, _host.Log))
                {
                    exitCode = ExitCodes.Failed;
                }
                if (frame == 1) StartupPhases.Mark("first frame drawn");
                Raylib.EndDrawing();
                if (frame == 1)
                {
                    ReportFirstFrame();
                    _platform.FirstFrameShown();
                    firstFrameNotes = _fonts.RememberFirstFrame(fonts);
                    // Sprites drawn for want of a kept file will be kept from now on; those drawn over a kept one of
                    // another scale are likely to be drawn again, and then the next launch warms the renderer up first.
                    var allKept = renderer.Textures.RedrawnOverKept == 0;
                    var firstFrameNoted = Task.Run(() => _art.RememberFirstFrame(allKept));
                    firstFrameNotes = firstFrameNotes is null ? firstFrameNoted : Task.WhenAll(firstFrameNotes, firstFrameNoted);
                    if (_warmUpAfterFirstFrame) _ = Task.Run(SvgWarmUp.Run);
                }
            }
        }

        Console.Out.WriteLine(RunSummary.Format(_host, _stats));
        if (_replay is not null && GameReplays.Replayed is { } replayed)
        {
            Console.Out.WriteLine($"replay {replayed}");
            if (replayed != _replay.Result)
            {
                Console.Error.WriteLine($"The replay differs from the recording ({_replay.Result}).");
                exitCode = ReplayRun.Diverged;
            }
        }
        if (exitCode == ExitCodes.Ok && _host.Problem is not null) exitCode = ExitCodes.NoScene;
        // A window closed before its first frame still lets the service start, so its closing does not wait for it.
        _platform.FirstFrameShown();
        // The scene ends and the store closes while the window is still open, so nothing waits on a dead context.
        _host.Dispose();
        Raylib.CloseWindow();
        firstFrameNotes?.Wait();
        return exitCode;
    }

    /// <summary>
    /// The game time of frame <paramref name="frame"/> (from 1) given raylib's measure of the frame before: none for the
    /// first, one display refresh for the second (the first one's time was start-up work), then the measure capped at
    /// <see cref="MaxFrameDelta"/>.
    /// </summary>
    public static double FrameDelta(long frame, double measured, int refreshRate)
    {
        if (frame <= 1) return 0.0;
        if (frame == 2) return 1.0 / (refreshRate > 0 ? refreshRate : FallbackRefreshRate);
        return double.IsFinite(measured) ? Math.Clamp(measured, 0.0, MaxFrameDelta) : 0.0;
    }

    private void ReportFirstFrame()
    {
        StartupPhases.Mark("first frame shown");
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var phases = StartupPhases.Take(sinceStart);
        if (_host.Settings.Window.LogStartup)
        {
            foreach (var line in phases) _host.Log.Info(line);
        }
        _host.Log.Info($"First frame shown {sinceStart.TotalMilliseconds:0} ms after the process started.");
    }
}
