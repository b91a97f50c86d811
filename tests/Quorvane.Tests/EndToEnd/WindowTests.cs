using Quorvane.App.Hosting;
using Quorvane.Tests.Support;
using SkiaSharp;

namespace Quorvane.Tests.EndToEnd;

/// <summary>The real window under a virtual screen (Xvfb) when no display is at hand: it draws, takes input and the world moves.</summary>
/// <remarks>Frame counts are kept small: under a software renderer a frame takes a few milliseconds.</remarks>
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private static readonly SKColor BlockOrange = SKColor.Parse("#FF9933");
    private static readonly SKColor Ink = SKColor.Parse("#1F1B3A");
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private AppRun Shoot(int frames, string png, bool xvfb)
    {
        var env = new Dictionary<string, string?>
        {
            ["QUORVANE_StorePath"] = _temp.File("preferences.db"),
            ["QUORVANE_LogFile"] = _temp.File("quorvane.log"),
        };
        string[] args =
        [
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png,
            "--script", "hold-fire:1-1000; tap-pointer:3@270,600", "--content", TestHosts.FixtureContent, "--scene", "Falling",
        ];
        var run = AppProcess.Run(args, env, Limit, xvfb);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.True(File.Exists(png), run.ToString());
        return run;
    }

    [Fact]
    public void The_window_draws_the_scene_takes_the_held_fire_and_the_world_moves_between_frames()
    {
        var (xvfb, missing) = AppProcess.Display();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }

        var early = Shoot(15, _temp.File("early.png"), xvfb);
        var late = Shoot(75, _temp.File("late.png"), xvfb);

        // The game saw the scripted fire key in every frame, and physics stepped.
        foreach (var (run, frames) in new[] { (early, "15"), (late, "75") })
        {
            Assert.Equal(frames, run.Summary["frames"]);
            Assert.Equal(frames, run.Summary["fire-frames"]);
            Assert.True(int.Parse(run.Summary["steps"], System.Globalization.CultureInfo.InvariantCulture) > 0, run.ToString());
            Assert.Equal("no", run.Summary["problem"]);
            // The scripted tap reached the touch area through the window's pointer path and played its tone.
            Assert.Equal("1", run.Summary["sounds"]);
        }

        var a = new PngPixels(_temp.File("early.png"));
        var b = new PngPixels(_temp.File("late.png"));
        // The screenshot is the 9:16 game view, not the window.
        Assert.InRange(a.Width * 16 - a.Height * 9, -16, 16);
        Assert.True(a.BrightnessSpread() > 10, $"the picture looks blank (spread {a.BrightnessSpread():0.0})");

        // The title is drawn in ink near the top; the block is drawn in orange and has fallen between the shots.
        Assert.True(a.Matching(Ink, 40, 0, a.Height / 5).Count > 200, "no title text near the top");
        var blockEarly = a.Matching(BlockOrange, 30);
        var blockLate = b.Matching(BlockOrange, 30);
        Assert.True(blockEarly.Count > 500 && blockLate.Count > 500, $"block pixels: {blockEarly.Count}, {blockLate.Count}");
        var fell = blockLate.Average(p => p.Y) - blockEarly.Average(p => p.Y);
        Assert.True(fell > 20, $"the block moved {fell:0.0} px down between frame 15 and frame 75");
        Assert.True(a.ShareDifferentFrom(b) > 0.01);
    }

    [Fact]
    public void The_real_game_starts_a_run_and_the_view_climbs_while_the_player_fires_in_bursts()
    {
        var (xvfb, missing) = AppProcess.Display();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }

        var env = new Dictionary<string, string?>
        {
            ["QUORVANE_StorePath"] = _temp.File("game.db"),
            ["QUORVANE_LogFile"] = _temp.File("game.log"),
        };
        var png = _temp.File("run.png");
        // Short bursts, as a player taps: each burst is a few shots while the gun still stands fairly upright.
        string[] args = ["--frames", "200", "--screenshot", png, "--start-run", "--seed", "5",
            "--script", "hold-fire:60-70; hold-fire:90-95; hold-fire:120-125; hold-fire:150-155; hold-fire:180-185"];
        var run = AppProcess.Run(args, env, Limit, xvfb);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Equal("no", run.Summary["problem"]);
        Assert.Equal("Quorvane", run.Summary["scene"]);

        var cameraY = float.Parse(run.Summary["camera"].Split(',')[1], System.Globalization.CultureInfo.InvariantCulture);
        // The opening kick alone lifts the view about two units; firing takes it well beyond.
        Assert.True(cameraY > 4f, $"the view only reached {cameraY} ({run})");

        var shot = new PngPixels(png);
        Assert.InRange(shot.Width * 16 - shot.Height * 9, -16, 16);
        Assert.True(shot.BrightnessSpread() > 10, $"the picture looks blank (spread {shot.BrightnessSpread():0.0})");
        // The gun's outline ink and the sky both show: the run is being drawn, not an empty view.
        Assert.True(shot.Matching(Ink, 40).Count > 500, "no outlined art in the picture");
    }
}
