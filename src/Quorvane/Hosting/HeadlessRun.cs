using Quorvane.Engine.Loop;

namespace Quorvane.App.Hosting;

/// <summary>The same game without a window: a fixed frame length and the seeded random source, so a run repeats exactly.</summary>
internal static class HeadlessRun
{
    /// <summary>The frame length of a headless run.</summary>
    public const double FrameDelta = 1.0 / 60.0;

    /// <summary>Runs frames until the game quits, --frames is reached or <paramref name="stop"/> says so; returns the exit code.</summary>
    public static int Run(GameHost host, Func<bool> stop)
    {
        // The log has already said why.
        if (host.Problem is not null)
        {
            host.Dispose();
            return ExitCodes.NoScene;
        }

        var driver = new HeadlessDriver(host.Loop, FrameDelta);
        var stats = new RunStats();
        var guard = new FrameGuard(host.Log);
        var centre = host.Loop.ScreenSize / 2;
        var frames = host.Options.Frames;
        var input = host.Services.Input;
        for (long frame = 1; (frames is null || frame <= frames) && !host.Loop.QuitRequested && !stop(); frame++)
        {
            Inject(driver, host.Options.Script.At(frame, centre), centre);
            guard.Run(driver, static d => d.Frame());
            stats.Count(input.FireHeld, input.PointerHeld);
        }

        Console.Out.WriteLine(RunSummary.Format(host, stats));
        host.Dispose();
        return ExitCodes.Ok;
    }

    private static void Inject(HeadlessDriver driver, in ScriptedInput s, System.Numerics.Vector2 centre)
    {
        driver.HoldFire(s.FireHeld);
        if (s.FireTap) driver.TapFire();
        driver.HoldPointer(s.PointerHeld, s.Pointer);
        if (s.PointerTap) driver.TapPointer(s.Pointer ?? centre);
        if (s.Back) driver.PressBack();
        if (s.Pause) driver.PressPause();
        if (s.FocusLost) driver.LoseFocus();
    }
}
