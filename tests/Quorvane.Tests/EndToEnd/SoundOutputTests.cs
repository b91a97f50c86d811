using Quorvane.App.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>The window's sounds reach a real sound server, at the volume the settings give, and without one the game runs silent.</summary>
public sealed class SoundOutputTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private AppRun Play(bool xvfb, string? server, string? alsaConfig = null, params string[] settings) =>
        Play(xvfb, server, "tap-pointer:40; tap-pointer:80", 2, alsaConfig, settings);

    private AppRun Play(bool xvfb, string? server, string script, int sounds, string? alsaConfig = null, params string[] settings)
    {
        var env = new Dictionary<string, string?>
        {
            ["QUORVANE_StorePath"] = _temp.File("preferences.db"),
            ["QUORVANE_LogFile"] = _temp.File("quorvane.log"),
            ["PULSE_SERVER"] = server,
        };
        if (alsaConfig is not null) env["ALSA_CONFIG_PATH"] = alsaConfig;
        // Two taps on the scene's touch area, each playing a quarter second of a 440 Hz tone. The window draws without
        // waiting for a display refresh here, so frames go by fast: enough of them follow the taps for the tones to be
        // heard in full before the game closes.
        string[] args = ["--frames", "400", "--script", script, "--content", TestHosts.FixtureContent, "--scene", "Falling", .. settings];
        var run = AppProcess.Run(args, env, Limit, xvfb);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Equal(sounds.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Summary["sounds"]);
        return run;
    }

    private static int Peak(short[] samples) => samples.Length == 0 ? 0 : samples.Max(s => Math.Abs((int)s));

    [Fact]
    public void Sounds_play_through_the_sound_server_and_the_volume_setting_silences_them()
    {
        var (xvfb, noDisplay) = AppProcess.Display();
        var missing = noDisplay ?? NullSinkServer.Missing();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }
        using var server = NullSinkServer.Start(_temp.Path);

        AppRun? loudRun = null;
        var loud = server.Record(() => loudRun = Play(xvfb, server.Address));
        var muted = server.Record(() => Play(xvfb, server.Address, settings: "--Volume=0"));

        Assert.DoesNotContain("runs silent", loudRun!.StdOut);
        Assert.True(Peak(loud) > 5000, $"the tone should be loud in the recording, its peak is {Peak(loud)} of {loud.Length} samples");
        Assert.True(Peak(muted) < 100, $"with the volume at 0 nothing should be heard, the peak is {Peak(muted)}");
    }

    [Fact]
    public void Four_loud_voices_started_together_are_limited_below_full_scale_instead_of_clipping()
    {
        var (xvfb, noDisplay) = AppProcess.Display();
        var missing = noDisplay ?? NullSinkServer.Missing();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }
        using var server = NullSinkServer.Start(_temp.Path);

        // Four taps on four frames in a row: four voices of the tone, summed nearly in phase, would reach about 1.8 of full scale.
        var pileUp = server.Record(() => Play(xvfb, server.Address, "tap-pointer:40; tap-pointer:41; tap-pointer:42; tap-pointer:43", 4));

        var ceiling = (int)(Quorvane.Engine.Audio.PeakLimiter.DefaultCeiling * short.MaxValue);
        Assert.True(Peak(pileUp) > 8000, $"the pile-up should be loud in the recording, its peak is {Peak(pileUp)}");
        Assert.InRange(Peak(pileUp), 0, ceiling + 200);
        Assert.DoesNotContain(pileUp, s => s is short.MaxValue or short.MinValue);
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_plays_on()
    {
        var (xvfb, missing) = AppProcess.Display();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }

        // A sound server address where nothing listens, and an ALSA set-up with no devices in it, even on a machine with a sound card.
        var run = Play(xvfb, "unix:" + _temp.File("nobody-listens"), _temp.Write("alsa.conf", ""));

        Assert.Single(run.StdOut.Split('\n'), l => l.Contains("runs silent", StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA lib", run.StdErr);
    }
}
