using System.Diagnostics;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>The built game beside the tests, run as a child process: it records runs for the service to verify and replays what the service hands back.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public sealed record Run(int ExitCode, string StdOut, string StdErr)
    {
        public override string ToString() => $"exit {ExitCode}\n{StdOut}\n{StdErr}";
    }

    /// <summary>Plays one autoplayed run from <paramref name="seed"/> and saves its recording; the "replay-saved" line's result ("score=… poses=…").</summary>
    public static string Record(int seed, string path)
    {
        var run = Start("--headless", "--autoplay", "--runs", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-replay", path);
        Assert.True(run.ExitCode == 0, run.ToString());
        var line = run.StdOut.Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith("replay-saved ", StringComparison.Ordinal));
        return line[line.IndexOf(" score=", StringComparison.Ordinal)..].Trim();
    }

    /// <summary>The game's own headless replay of a recording file.</summary>
    public static Run Replay(string path) => Start("--headless", "--replay", path);

    private static Run Start(params string[] args)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvane.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The game's own data folder settings would put its saves where the developer's are.
        foreach (var name in new[] { "QUORVANE_StorePath", "QUORVANE_LogFile", "QUORVANE_DATA_DIR" }) start.Environment.Remove(name);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {Limit.TotalSeconds} s.");
        }

        process.WaitForExit();
        return new Run(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
