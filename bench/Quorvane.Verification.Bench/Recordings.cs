using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Verification.Bench;

/// <summary>Typical runs, recorded by the game's own autoplayer in child processes, and the game's own headless replay of a file.</summary>
internal static class Recordings
{
    public static List<(string Path, byte[] Bytes)> Make(string folder, int count)
    {
        var made = new List<(string, byte[])>();
        for (var seed = 1; seed <= count; seed++)
        {
            var path = Path.Combine(folder, $"seed-{seed}.qrpl");
            var code = Game("--headless", "--autoplay", "--runs", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--save-replay", path);
            if (code != 0) throw new InvalidOperationException($"The autoplayer exited with {code} for seed {seed}.");
            made.Add((path, File.ReadAllBytes(path)));
        }

        return made;
    }

    /// <summary>The game's `--headless --replay FILE` as a process of its own; its exit code.</summary>
    public static int ReplayInProcessOfItsOwn(string path) => Game("--headless", "--replay", path);

    private static int Game(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvane.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
