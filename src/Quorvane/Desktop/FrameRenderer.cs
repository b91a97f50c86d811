using Quorvane.App.Hosting;
using Quorvane.App.Settings;
using Quorvane.Art;
using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>Draws one frame of the game into the window: the sky's bars, the camera's background, the world, the UI, the test banner and any message.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GameHost _host;
    private readonly DesktopVibration? _vibration;
    private readonly SpriteTextures _textures;
    private readonly FontLibrary _fonts;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly Overlay _overlay;
    private readonly Scissor _scissor = new();

    /// <summary>Makes the renderers, taking over <paramref name="fonts"/>; must run after the window is open.</summary>
    public FrameRenderer(GameHost host, DesktopVibration? vibration, FontLibrary fonts)
    {
        _host = host;
        _vibration = vibration;
        _textures = new SpriteTextures(host.Log, new RasterCache(SpriteCacheFolder(host)));
        _fonts = fonts;
        var text = new TextDrawer(_fonts, host.Settings.Window.CheckTextFit ? new TextFitCheck(host.Log) : null);
        _world = new WorldRenderer(_textures);
        _ui = new UiRenderer(_textures, text, host.Sprites.Slices);
        _overlay = new Overlay(text);
    }

    /// <summary>Rasterized sprites are kept beside the saves, so a launch with its own data folder has its own.</summary>
    public static string SpriteCacheFolder(GameHost host) => SpriteCacheFolder(host.Settings);

    /// <summary>The folder of rasterized sprites for these settings' store.</summary>
    public static string SpriteCacheFolder(GameSettings settings) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settings.ResolvedStorePath)) ?? ".", "sprite-cache");

    /// <summary>The world renderer, for the camera it found and what it drew.</summary>
    public WorldRenderer World => _world;

    /// <summary>What is drawn: everything, unless a benchmark leaves a part out.</summary>
    public FrameParts Parts { get; set; } = FrameParts.All;

    /// <summary>Widgets drawn in the last frame.</summary>
    public int UiDrawn => _ui.Drawn;

    /// <summary>Sprites rasterized so far.</summary>
    public SpriteTextures Textures => _textures;

    /// <summary>
    /// Draws the current state of the loop; call between BeginDrawing and EndDrawing. A frame that meets sprites
    /// without textures (or sizes of them without one) rasterizes them all at once, side by side, and draws itself again.
    /// </summary>
    public void Draw(Viewport view)
    {
        _textures.Fit(view.Height);
        _textures.Deferring = true;
        DrawOnce(view);
        StartupPhases.Mark("frame laid out");
        _textures.Deferring = false;
        if (_textures.MakeWanted() > 0)
        {
            StartupPhases.Mark("sprites made");
            DrawOnce(view);
        }
    }

    private void DrawOnce(Viewport view)
    {
        if (view.IsEmpty)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        var scene = _host.Loop.Scene;
        var offset = _vibration?.JoltOffset() ?? default;
        var now = scene?.Time.Total ?? 0;
        var viewRect = new UiRect(view.X, view.Y, view.Width, view.Height);
        if (scene is not null) _world.Collect(scene, _host.Loop.Interpolation);
        // A flat sky is the clear itself: a software GL clears far faster than it fills a rectangle of the same size.
        Raylib.ClearBackground(NightSky.ClearColor(_world.Background));
        // What the view does not cover, the bars of a wide or tall window, shows the sky of the moment.
        SkyBars.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), view, _world.Background);

        _scissor.Set(viewRect);
        var ppu = _world.Camera is { OrthographicSize: > 0 } sky ? view.Height / (sky.OrthographicSize * 2f) : 0f;
        NightSky.Draw(view, _world.Background, _world.CameraPosition.Y * ppu, now);
        _world.BackdropFade = 1f - 0.7f * NightSky.Darkness(_world.Background);
        // The gun and its shots are drawn over the run's gauges, so a falling gun stays in sight to its last frame,
        // and under every screen that covers the run (pause, death, menus).
        var world = (Parts & FrameParts.World) != 0;
        var ui = (Parts & FrameParts.Ui) != 0;
        if (world) _world.Draw(view, offset, now, int.MinValue, DrawLayers.WorldOverHud - 1);
        if (scene is not null)
        {
            var worldPpu = _world.Camera is { OrthographicSize: > 0 } camera ? view.Height / (camera.OrthographicSize * 2f) : 0f;
            _ui.Collect(scene);
            if (ui) _ui.DrawLayers(int.MinValue, DrawLayers.HudCanvas, view, offset, worldPpu, now, _scissor);
            _scissor.Set(viewRect);
            if (world) _world.Draw(view, offset, now, DrawLayers.WorldOverHud, int.MaxValue);
            if (ui) _ui.DrawLayers(DrawLayers.HudCanvas + 1, int.MaxValue, view, offset, worldPpu, now, _scissor);
        }
        else if (world)
        {
            _world.Draw(view, offset, now, DrawLayers.WorldOverHud, int.MaxValue);
        }
        _scissor.Set(viewRect);
        _overlay.DrawBanner(_host.Services.Ads, _host.Settings.Ads.TestMode, view);
        if (_host.Problem is { } problem) _overlay.DrawMessage(problem, view);
        _scissor.Clear();
    }

    /// <summary>Frees textures and fonts; must run before the window closes.</summary>
    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }
}
