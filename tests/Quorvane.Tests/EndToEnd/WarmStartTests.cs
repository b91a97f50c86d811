using Quorvane.App.Desktop;
using Quorvane.App.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>
/// The shipped game launched twice on one data folder: the second launch takes its sprites, its icon and its first
/// frame's font atlases from what the first kept, and shows the very same first frame.
/// </summary>
public sealed class WarmStartTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private AppRun Launch(string png, bool xvfb)
    {
        var env = new Dictionary<string, string?>
        {
            ["QUORVANE_StorePath"] = _temp.File("preferences.db"),
            ["QUORVANE_LogFile"] = _temp.File("quorvane.log"),
        };
        // Port 9 on loopback refuses: the game plays offline and starts no service of its own.
        string[] args = ["--frames", "1", "--seed", "1", "--screenshot", png, "--Window:LogStartup=true", "--Web:LeaderboardUrl=http://127.0.0.1:9/lb/"];
        var run = AppProcess.Run(args, env, Limit, xvfb);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        return run;
    }

    [Fact]
    public void A_second_launch_draws_its_first_frame_from_what_the_first_kept_and_it_looks_the_same()
    {
        var (xvfb, missing) = AppProcess.Display();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }

        var cold = Launch(_temp.File("cold.png"), xvfb);
        var cache = _temp.File("sprite-cache");
        var fontList = Path.Combine(cache, FirstFrameFonts.FileName);
        Assert.True(File.Exists(fontList), cold.ToString());
        var listed = File.ReadAllLines(fontList).Skip(1).ToArray();
        Assert.NotEmpty(listed);
        var keptSprites = Directory.GetFiles(cache, "*.rgba").Length;
        Assert.True(keptSprites > 5, $"{keptSprites} sprites kept");

        var warm = Launch(_temp.File("warm.png"), xvfb);

        // Nothing was rasterized again, nor the list rewritten; the SVG renderer waited for the first frame.
        Assert.Equal(keptSprites, Directory.GetFiles(cache, "*.rgba").Length);
        Assert.Equal(listed, File.ReadAllLines(fontList).Skip(1));
        var output = warm.ToString();
        Assert.Contains("Start-up: window opened at", output, StringComparison.Ordinal);
        Assert.Contains("Start-up: first frame shown at", output, StringComparison.Ordinal);
        Assert.DoesNotContain("SVG renderer warmed up", output, StringComparison.Ordinal);
        Assert.Contains("SVG renderer warmed up", cold.ToString(), StringComparison.Ordinal);
        var a = new PngPixels(_temp.File("cold.png"));
        var b = new PngPixels(_temp.File("warm.png"));
        Assert.True(a.BrightnessSpread() > 10, "the first frame looks blank");
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (a[x, y] != b[x, y]) differing++;
            }
        }
        Assert.Equal(0, differing);
    }
}
